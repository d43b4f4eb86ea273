using System.Numerics;
using QuilloPixels;
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>The per-frame touch state, rewritten once a frame by <see cref="EasyInputSetup"/>.</summary>
public class EasyInput : InputInterface
{
    public bool touched;
    public bool touching;
    public bool released;
    public float horizontalDeltaNormalized;
    public float verticalDeltaNormalized;
    public Vector2 firstTouchPosition;
    public Vector2 currentTouchPosition;
    public bool inputBroken;

    public void BreakInput() => inputBroken = true;

    /// <summary>Consumes the break flag.</summary>
    public bool GetWasInputBroken()
    {
        bool broken = inputBroken;
        inputBroken = false;
        return broken;
    }

    public bool Touched() => touched;

    public bool Touching() => touching;

    public bool Released() => released;

    // Only the upper side is capped: a fast swipe one way saturates, the other way keeps its size.
    public float HorizontalDeltaNormalized(float multiplier) => MathF.Min(horizontalDeltaNormalized * multiplier, 1f);

    public float VerticalDeltaNormalized(float multiplier) => MathF.Min(verticalDeltaNormalized * multiplier, 1f);

    public Vector2 VirtualJoystick(float multiplier, bool capAtOne, bool capSeparately)
    {
        var v = RawJoystick(multiplier);
        if (!capAtOne)
        {
            return v;
        }

        return capSeparately ? Vector2.Clamp(v, -Vector2.One, Vector2.One) : CapLength(v);
    }

    public Vector3 VirtualJoystick(float multiplier, bool capAtOne, bool capSeparately, Vector3 xAxis, Vector3 yAxis)
    {
        var v = VirtualJoystick(multiplier, capAtOne, capSeparately);
        return xAxis * v.X + yAxis * v.Y;
    }

    // The bounds and capSeparately are accepted for callers written against them but change nothing.
    public Vector2 VirtualJoystick(float multiplier, float xMin, float xMax, float yMin, float yMax, bool capAtOne, bool capSeparately)
    {
        var v = RawJoystick(multiplier);
        return capAtOne ? CapLength(v) : v;
    }

    public void SetTouch(bool touched, bool touching, bool released)
    {
        this.touched = touched;
        this.touching = touching;
        this.released = released;
    }

    public void SetFirstTouch(Vector2 position) => firstTouchPosition = position;

    public void SetCurrentTouch(Vector2 position) => currentTouchPosition = position;

    public void SetDeltas(float h, float v)
    {
        horizontalDeltaNormalized = h;
        verticalDeltaNormalized = v;
    }

    internal static float ShorterScreenSide => Math.Min(Screen.Width, Screen.Height);

    // A drag over half the shorter screen side is full deflection at multiplier 1.
    private Vector2 RawJoystick(float multiplier) => (currentTouchPosition - firstTouchPosition) / ShorterScreenSide * 2f * multiplier;

    private static Vector2 CapLength(Vector2 v) => v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
}
