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

    /// <summary>The rectangle in screen pixels, origin bottom-left. Local scale shrinks it about its pivot.</summary>
    public ScreenRect GetScreenRect()
    {
        ScreenRect parentRect = new(0, 0, Screen.Width, Screen.Height);
        for (var p = Owner.Parent; p != null; p = p.Parent)
        {
            var parentUi = p.GetComponent<UIRect>();
            if (parentUi != null)
            {
                parentRect = parentUi.GetScreenRect();
                break;
            }

            if (p.GetComponent<UICanvas>() != null)
            {
                break;
            }
        }

        float k = ScaleFactor;
        var size = new Vector2(parentRect.Width, parentRect.Height);
        var aMin = parentRect.Min + size * AnchorMin;
        var aMax = parentRect.Min + size * AnchorMax;
        var rectSize = aMax - aMin + SizeDelta * k;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition * k;
        var scale = Transform.LocalScale;
        rectSize = new Vector2(rectSize.X * scale.X, rectSize.Y * scale.Y);
        var min = pivotPoint - rectSize * Pivot;
        return new ScreenRect(min.X, min.Y, rectSize.X, rectSize.Y);
    }
}
