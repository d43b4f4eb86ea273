/*
 * Builds interface objects from code and sets their shared look. NewRect makes the parented object
 * with its UIRect; Rect and Fill place it, and Image and Label add graphics to an object that
 * already exists. Text, Button, Dialog and Switch combine these steps. Nothing is kept between
 * calls beyond the fixed colours, so callers hold on to what is returned and attach their own
 * behaviour to it.
 */
using System.Numerics;
using Stage;

/// <summary>Small builders for the scene's screen-space interface (rectangles in UI units at a 720-pixel-high screen).</summary>
public static class UiKit
{
    public static readonly Color PanelColor = new(0.11f, 0.13f, 0.18f, 1f);
    /// <summary>
    /// Dialog replaces this alpha with its own backdropAlpha argument, so changing the 0.55 here
    /// alone leaves dialogs as they are.
    /// </summary>
    public static readonly Color BackdropColor = new(0.03f, 0.04f, 0.07f, 0.55f);
    public static readonly Color PrimaryColor = Color.FromHex("#0072B2");
    public static readonly Color SecondaryColor = Color.FromHex("#4A5263");
    public static readonly Color OnColor = Color.FromHex("#009E73");
    public static readonly Color OffColor = Color.FromHex("#5C6170");
    public static readonly Color TextColor = new(0.96f, 0.97f, 1f, 1f);
    public static readonly Color MutedTextColor = new(0.78f, 0.81f, 0.88f, 1f);

    /// <summary>
    /// Both anchors get the same point, so the size is absolute and does not stretch with the
    /// parent.
    /// </summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = NewRect(parent, name);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect.Owner;
    }

    public static SceneObject Fill(SceneObject parent, string name)
    {
        var rect = NewRect(parent, name);
        rect.Fill();
        return rect.Owner;
    }

    public static UIImage Image(SceneObject obj, Color color, float radius = 0f, bool raycastTarget = true)
    {
        var image = obj.AddComponent<UIImage>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>
    /// Sets the outline to clear explicitly, so a label that needs one must have OutlineColor set
    /// on the returned component.
    /// </summary>
    public static TextLabel Label(SceneObject obj, string text, float size, Color color, bool bold = false, TextAlignment alignment = TextAlignment.Center)
    {
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        label.OutlineColor = Color.Clear;
        return label;
    }

    /// <summary>A centred text line across the parent's width, <paramref name="y"/> below its top edge.</summary>
    public static TextLabel Text(SceneObject parent, string name, string text, float y, float size, Color color, bool bold = false)
    {
        var obj = Rect(parent, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(0, size * 1.5f));
        var rect = obj.GetComponent<UIRect>()!;
        // Pulling the anchors apart to x 0 and 1 makes the line span the parent, since its width
        // delta is 0. The height stays fixed at 1.5 times the font size: size 24 gives 36 units.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        return Label(obj, text, size, color, bold);
    }

    /// <summary>
    /// Background, click handling and label all sit on the one returned object, so recolouring or
    /// relabelling needs no child lookup.
    /// </summary>
    public static SceneObject Button(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var obj = Rect(parent, name, anchor, new Vector2(0.5f, 0.5f), position, size);
        Image(obj, color, 12f);
        obj.AddComponent<UIButton>();
        obj.AddComponent<ButtonClickSound>();
        PressBounce.Attach(obj);
        Label(obj, text, 24f, TextColor, bold: true);
        return obj;
    }

    /// <summary>A dimmed full-screen backdrop with a centred panel; returns the panel.</summary>
    public static SceneObject Dialog(SceneObject window, Vector2 size, float backdropAlpha = 0.55f)
    {
        Image(window, BackdropColor.WithAlpha(backdropAlpha));
        var panel = Rect(window, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Image(panel, PanelColor, 18f);
        panel.AddComponent<FitOnScreen>();
        return panel;
    }

    /// <summary>An on/off switch: the button object with an "Off" and an "On" child, in that order.</summary>
    public static SceneObject Switch(SceneObject parent, string name, Vector2 position)
    {
        var obj = Rect(parent, name, new Vector2(1f, 1f), new Vector2(1f, 0.5f), position, new Vector2(120, 46));
        obj.AddComponent<UIButton>();
        obj.AddComponent<ButtonClickSound>();
        // Both faces are built and neither is hidden here; the caller has to show the one that
        // matches its setting. The array order fixes the child order.
        foreach (var (state, color) in new[] { ("Off", OffColor), ("On", OnColor) })
        {
            var child = Fill(obj, state);
            // The radius is half the switch's height of 46, which rounds the ends fully; change
            // the two together.
            Image(child, color, 23f);
            Label(child, state, 22f, TextColor, bold: true);
        }

        return obj;
    }

    private static UIRect NewRect(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, false);
        obj.Layer = Layers.UI;
        return obj.AddComponent<UIRect>();
    }
}
