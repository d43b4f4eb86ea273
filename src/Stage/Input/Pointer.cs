using System.Numerics;

namespace Stage;

/// <summary>
/// The primary pointer (mouse or first touch), in pixels with the origin at the bottom-left.
/// A backend or a test feeds it between frames; each frame latches what was fed.
/// </summary>
public static class Pointer
{
    private static Vector2 pendingPosition;
    private static bool pendingPressed;
    private static bool pendingHeld;
    private static bool pendingReleased;

    public static Vector2 Position { get; private set; }

    /// <summary>The primary button went down during this frame.</summary>
    public static bool Pressed { get; private set; }

    /// <summary>The primary button is down at the end of this frame.</summary>
    public static bool Held { get; private set; }

    /// <summary>The primary button went up during this frame.</summary>
    public static bool Released { get; private set; }

    public static void MoveTo(Vector2 position) => pendingPosition = position;

    public static void Press()
    {
        pendingPressed = true;
        pendingHeld = true;
    }

    public static void Release()
    {
        if (pendingHeld || pendingPressed)
        {
            pendingReleased = true;
        }

        pendingHeld = false;
    }

    /// <summary>Feeds a whole frame's state at once, as a backend does.</summary>
    public static void Feed(Vector2 position, bool pressed, bool held, bool released)
    {
        pendingPosition = position;
        pendingPressed |= pressed;
        pendingHeld = held;
        pendingReleased |= released;
    }

    internal static void Latch()
    {
        Position = pendingPosition;
        Pressed = pendingPressed;
        Held = pendingHeld;
        Released = pendingReleased;
        pendingPressed = false;
        pendingReleased = false;
    }

    internal static void Reset()
    {
        pendingPosition = Vector2.Zero;
        pendingPressed = pendingHeld = pendingReleased = false;
        Position = Vector2.Zero;
        Pressed = Held = Released = false;
    }
}
