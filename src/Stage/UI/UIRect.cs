using System.Numerics;

namespace Stage;

/// <summary>
/// A user-interface rectangle placed by anchors in its parent rectangle (or the canvas's screen):
/// anchors in 0..1 of the parent, a pivot in 0..1 of itself, a position of the pivot relative to the
/// anchors and a size added to the anchors' span, both in UI units.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Stretches over the whole parent.</summary>
    public void Fill()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    public UICanvas? Canvas => Owner.GetComponentInParent<UICanvas>();

    public float ScaleFactor => Canvas?.ScaleFactor ?? 1f;

    /// <summary>
    /// The rectangle in screen pixels, origin bottom-left. Local scale shrinks it about its pivot, and a
    /// parent rectangle's scale carries over to everything beneath it. A canvas's own rectangle is the screen.
    /// </summary>
    public ScreenRect GetScreenRect()
    {
        Layout(out var rect, out var scale, out var offset);
        return new ScreenRect(rect.X * scale.X + offset.X, rect.Y * scale.Y + offset.Y, rect.Width * scale.X, rect.Height * scale.Y);
    }

    /// <summary>
    /// Lays the rectangle out unscaled in its parent's frame and returns the map from that frame to the
    /// screen (screen = p × scale + offset) with this rectangle's own scale folded in, so children lay out in
    /// <paramref name="rect"/> and go through the same map.
    /// </summary>
    private void Layout(out ScreenRect rect, out Vector2 scale, out Vector2 offset)
    {
        var screen = new ScreenRect(0, 0, Screen.Width, Screen.Height);
        if (Owner.GetComponent<UICanvas>() != null)
        {
            rect = screen;
            scale = Vector2.One;
            offset = Vector2.Zero;
            return;
        }

        var parentRect = screen;
        var parentScale = Vector2.One;
        var parentOffset = Vector2.Zero;
        for (var p = Owner.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<UICanvas>() != null)
            {
                break;
            }

            var parentUi = p.GetComponent<UIRect>();
            if (parentUi != null)
            {
                parentUi.Layout(out parentRect, out parentScale, out parentOffset);
                break;
            }
        }

        float k = ScaleFactor;
        var size = new Vector2(parentRect.Width, parentRect.Height);
        var aMin = parentRect.Min + size * AnchorMin;
        var aMax = parentRect.Min + size * AnchorMax;
        var rectSize = aMax - aMin + SizeDelta * k;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition * k;
        var min = pivotPoint - rectSize * Pivot;
        rect = new ScreenRect(min.X, min.Y, rectSize.X, rectSize.Y);
        var own = Transform.LocalScale;
        var ownScale = new Vector2(own.X, own.Y);
        scale = ownScale * parentScale;
        offset = (pivotPoint - pivotPoint * ownScale) * parentScale + parentOffset;
    }
}
