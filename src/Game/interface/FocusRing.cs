using System.Numerics;
using Stage;

/// <summary>A bright frame of four bars drawn around a screen rectangle: where keys and the gamepad are.</summary>
public sealed class FocusRing : Component
{
    public static readonly Color RingColor = Color.FromHex("#FFE066");

    private const float Thickness = 4f;
    private const float Gap = 5f;

    public UIRect[] bars = Array.Empty<UIRect>();

    /// <summary>A hidden ring under <paramref name="parent"/>, which should be drawn last so the ring lies over everything.</summary>
    public static FocusRing Build(SceneObject parent)
    {
        var obj = UiKit.Fill(parent, "FocusRing");
        var ring = obj.AddComponent<FocusRing>();
        ring.bars = new UIRect[4];
        for (int i = 0; i < 4; i++)
        {
            var bar = UiKit.Rect(obj, "Bar" + i, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
            UiKit.Image(bar, RingColor, 2f, raycastTarget: false);
            ring.bars[i] = bar.GetComponent<UIRect>()!;
        }

        obj.SetActive(false);
        return ring;
    }

    /// <summary>Shows the ring around a rectangle in screen pixels, or hides it for null; below 1 it is fading in.</summary>
    public void Show(ScreenRect? around, float opacity = 1f)
    {
        if (around == null)
        {
            if (Owner.ActiveSelf)
            {
                Owner.SetActive(false);
            }

            return;
        }

        if (!Owner.ActiveSelf)
        {
            Owner.SetActive(true);
        }

        var colour = RingColor with { A = RingColor.A * Math.Clamp(opacity, 0f, 1f) };
        for (int i = 0; i < bars.Length; i++)
        {
            var image = bars[i].GetComponent<UIImage>();
            if (image != null && image.Color != colour)
            {
                image.Color = colour;
            }
        }

        float scale = bars[0].ScaleFactor;
        var r = around.Value;
        float x = r.X / scale - Gap - Thickness;
        float y = r.Y / scale - Gap - Thickness;
        float w = r.Width / scale + 2f * (Gap + Thickness);
        float h = r.Height / scale + 2f * (Gap + Thickness);
        Set(bars[0], x, y, w, Thickness);
        Set(bars[1], x, y + h - Thickness, w, Thickness);
        Set(bars[2], x, y, Thickness, h);
        Set(bars[3], x + w - Thickness, y, Thickness, h);
    }

    private static void Set(UIRect bar, float x, float y, float w, float h)
    {
        bar.AnchoredPosition = new Vector2(x, y);
        bar.SizeDelta = new Vector2(w, h);
    }
}
