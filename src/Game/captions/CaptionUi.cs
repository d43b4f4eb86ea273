using System.Numerics;
using Stage;

/// <summary>Builds the caption line at the bottom of the screen and the labels shown beside a sound's cause.</summary>
public static class CaptionUi
{
    public const int Markers = 4;

    public static CaptionView Build(SceneObject root)
    {
        var holder = UiKit.Fill(root, "Captions");
        var line = UiKit.Rect(holder, "CaptionLine", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(760, 42));
        UiKit.Image(line, UiKit.BackdropColor.WithAlpha(0.85f), 12f, raycastTarget: false);
        var text = UiKit.Label(line, string.Empty, 22f, UiKit.TextColor, bold: true);
        line.AddComponent<FitOnScreen>();
        line.SetActive(false);

        var markers = new UIRect[Markers];
        for (int i = 0; i < Markers; i++)
        {
            var marker = UiKit.Rect(holder, "CaptionMarker" + i, Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(190, 32));
            UiKit.Image(marker, UiKit.BackdropColor.WithAlpha(0.85f), 10f, raycastTarget: false);
            UiKit.Label(marker, string.Empty, 20f, UiKit.TextColor, bold: true);
            marker.SetActive(false);
            markers[i] = marker.GetComponent<UIRect>()!;
        }

        // On the root, which stays active while the interface hides its screens; the holder is shown with a caption.
        var view = root.AddComponent<CaptionView>();
        view.holder = holder;
        view.line = text;
        view.lineRoot = line;
        view.markers = markers;
        return view;
    }
}
