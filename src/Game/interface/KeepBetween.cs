using System.Numerics;
using Stage;

/// <summary>
/// Narrows its rectangle about its pivot, its text left at its size, so that it stays clear of two neighbours
/// on its left and right: the level label between the counters and the settings button at a large interface size.
/// </summary>
public sealed class KeepBetween : Component, ITicking, IInterfaceTicking
{
    public UIRect left = null!;
    public UIRect right = null!;
    public float gap = 8f;

    [NotStored]
    private float usualWidth = -1f;

    // A resize may come while paused too; narrowing twice in a frame changes nothing.
    public void InterfaceTick() => Tick();

    public void Tick()
    {
        var rect = GetComponent<UIRect>();
        if (rect == null)
        {
            return;
        }

        if (usualWidth < 0f)
        {
            usualWidth = rect.SizeDelta.X;
        }

        float k = rect.ScaleFactor;
        var r = rect.GetScreenRect();
        float pivot = r.X + r.Width * rect.Pivot.X;
        var l = left.GetScreenRect();
        var q = right.GetScreenRect();
        float room = Math.Min((pivot - (l.X + l.Width)) / Math.Max(rect.Pivot.X, 0.01f), (q.X - pivot) / Math.Max(1f - rect.Pivot.X, 0.01f));
        float width = Math.Clamp(room / k - 2f * gap, 0f, usualWidth);
        rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
    }
}
