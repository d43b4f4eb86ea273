using System.Numerics;
using Stage;

/// <summary>
/// Shrinks its rectangle about its pivot, never grows it, so that it stays whole on the screen with a margin:
/// a window or a wide bar at a large interface size on a small screen. On a screen-filling window, what is
/// fitted is everything drawn beneath it.
/// </summary>
public sealed class FitOnScreen : Component, ITicking, IInterfaceTicking
{
    public float margin = 4f;

    /// <summary>Fit what the rectangle's children draw rather than the rectangle itself.</summary>
    public bool byContent;

    [NotStored]
    private readonly List<UIRect> drawn = new();

    protected override void Enabled() => Fit();

    public void Tick() => Fit();

    // A resize may come while paused too; fitting twice in a frame changes nothing.
    public void InterfaceTick() => Fit();

    public void Fit()
    {
        var rect = GetComponent<UIRect>();
        if (rect == null)
        {
            return;
        }

        Transform.LocalScale = Vector3.One;
        var own = rect.GetScreenRect();
        var pivot = new Vector2(own.X + own.Width * rect.Pivot.X, own.Y + own.Height * rect.Pivot.Y);
        var r = byContent ? Content(own) : own;
        float m = margin * rect.ScaleFactor;
        float s = 1f;
        s = Math.Min(s, Room(pivot.X - m, pivot.X - r.X));
        s = Math.Min(s, Room(Screen.Width - m - pivot.X, r.X + r.Width - pivot.X));
        s = Math.Min(s, Room(pivot.Y - m, pivot.Y - r.Y));
        s = Math.Min(s, Room(Screen.Height - m - pivot.Y, r.Y + r.Height - pivot.Y));
        s = Math.Max(s, 0.1f);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private static float Room(float room, float needed) => needed > 0f ? room / needed : 1f;

    /// <summary>The box around every image and label shown beneath, at full scale.</summary>
    private ScreenRect Content(ScreenRect own)
    {
        Owner.GetComponentsInChildren(drawn);
        float minX = own.X + own.Width / 2f, minY = own.Y + own.Height / 2f, maxX = minX, maxY = minY;
        foreach (var child in drawn)
        {
            if (child.Owner == Owner || (child.GetComponent<UIImage>() == null && child.GetComponent<TextLabel>() == null))
            {
                continue;
            }

            var c = child.GetScreenRect();
            minX = Math.Min(minX, c.X);
            minY = Math.Min(minY, c.Y);
            maxX = Math.Max(maxX, c.X + c.Width);
            maxY = Math.Max(maxY, c.Y + c.Height);
        }

        return new ScreenRect(minX, minY, maxX - minX, maxY - minY);
    }
}
