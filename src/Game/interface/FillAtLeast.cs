using System.Numerics;
using Stage;

/// <summary>
/// Stretches over the screen-filling rectangle it sits in, but never below <see cref="size"/>: a screen laid out
/// for the usual window keeps its layout at a large interface size, and a <see cref="FitOnScreen"/> beside it
/// shrinks it whole, instead of its corners running into each other.
/// </summary>
[RunOrder(-10)] // before the fit that scales what this sizes
public sealed class FillAtLeast : Component, ITicking, IInterfaceTicking
{
    public Vector2 size = new(Screen.DefaultWidth, Screen.DefaultHeight);

    protected override void Enabled() => Tick();

    public void InterfaceTick() => Tick();

    public void Tick()
    {
        var rect = GetComponent<UIRect>();
        if (rect == null)
        {
            return;
        }

        float k = rect.ScaleFactor;
        rect.SizeDelta = Vector2.Max(Vector2.Zero, size - new Vector2(Screen.Width / k, Screen.Height / k));
    }
}
