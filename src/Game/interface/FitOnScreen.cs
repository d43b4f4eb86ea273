using System.Numerics;
using Stage;

/// <summary>
/// Shrinks its rectangle about its pivot, never grows it, so that it stays whole on the screen with a margin:
/// a window or a wide bar at a large interface size on a small screen.
/// </summary>
public sealed class FitOnScreen : Component, ITicking
{
    public float margin = 4f;

    // Keys and clicks are answered in frames without a step as well (paused), and a resize may come then.
    protected override void Enabled()
    {
        InterfaceFrame.Register(this);
        Fit();
    }

    protected override void Disabled() => InterfaceFrame.Unregister(this);

    public void Tick() => Fit();

    public void Fit()
    {
        var rect = GetComponent<UIRect>();
        if (rect == null)
        {
            return;
        }

        Transform.LocalScale = Vector3.One;
        var r = rect.GetScreenRect();
        var pivot = new Vector2(r.X + r.Width * rect.Pivot.X, r.Y + r.Height * rect.Pivot.Y);
        float m = margin * rect.ScaleFactor;
        float s = 1f;
        s = Math.Min(s, Room(pivot.X - m, r.Width * rect.Pivot.X));
        s = Math.Min(s, Room(Screen.Width - m - pivot.X, r.Width * (1f - rect.Pivot.X)));
        s = Math.Min(s, Room(pivot.Y - m, r.Height * rect.Pivot.Y));
        s = Math.Min(s, Room(Screen.Height - m - pivot.Y, r.Height * (1f - rect.Pivot.Y)));
        s = Math.Max(s, 0.1f);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private static float Room(float room, float needed) => needed > 0f ? room / needed : 1f;
}
