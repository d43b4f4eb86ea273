namespace Stage;

/// <summary>
/// Keyboard and gamepad presses, device-free. A backend or a test presses actions between frames; they
/// count as pressed for the whole of the next frame, stepped or an <see cref="InterfaceFrame"/>, and no longer.
/// </summary>
public static class NavigationInput
{
    private static int pendingMask;
    private static int pendingBefore = -1;
    private static int currentMask;
    private static int currentFrame = -1;

    static NavigationInput() => World.AddReset(Reset);

    public static void Press(NavigationAction action)
    {
        Promote();
        pendingBefore = InterfaceFrame.FrameNumber;
        pendingMask |= 1 << (int)action;
    }

    /// <summary>Whether the action was pressed for this frame.</summary>
    public static bool WasPressed(NavigationAction action)
    {
        Promote();
        return currentFrame == InterfaceFrame.FrameNumber && (currentMask & (1 << (int)action)) != 0;
    }

    /// <summary>Whether any action was pressed for this frame.</summary>
    public static bool AnyPressed()
    {
        Promote();
        return currentFrame == InterfaceFrame.FrameNumber && currentMask != 0;
    }

    public static void Reset()
    {
        pendingMask = 0;
        pendingBefore = -1;
        currentMask = 0;
        currentFrame = -1;
    }

    /// <summary>Presses made before a frame began become that frame's.</summary>
    private static void Promote()
    {
        if (pendingBefore >= 0 && InterfaceFrame.FrameNumber > pendingBefore)
        {
            currentMask = pendingMask;
            currentFrame = pendingBefore + 1;
            pendingMask = 0;
            pendingBefore = -1;
        }
    }
}
