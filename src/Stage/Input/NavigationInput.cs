namespace Stage;

/// <summary>
/// Keyboard and gamepad presses, device-free. A backend or a test presses actions between frames; they
/// count as pressed for the whole of the next displayed frame (its steps and its interface pass), and no longer.
/// </summary>
public static class NavigationInput
{
    // Presses waiting for the frames after pendingBefore, one mask a frame: a second press of an action
    // before the next frame goes to the frame after, so quick repeats are never merged into one.
    private static readonly List<int> waiting = new();
    private static int pendingBefore = -1;
    private static int currentMask;
    private static int currentFrame = -1;

    static NavigationInput() => World.AddReset(Reset);

    public static void Press(NavigationAction action)
    {
        Promote();
        int bit = 1 << (int)action;
        if (waiting.Count == 0)
        {
            pendingBefore = DisplayedFrame.Number;
            waiting.Add(0);
        }
        else if ((waiting[^1] & bit) != 0)
        {
            waiting.Add(0);
        }

        waiting[^1] |= bit;
    }

    /// <summary>Whether the action was pressed for this frame.</summary>
    public static bool WasPressed(NavigationAction action)
    {
        Promote();
        return currentFrame == DisplayedFrame.Number && (currentMask & (1 << (int)action)) != 0;
    }

    /// <summary>Whether any action was pressed for this frame.</summary>
    public static bool AnyPressed()
    {
        Promote();
        return currentFrame == DisplayedFrame.Number && currentMask != 0;
    }

    public static void Reset()
    {
        waiting.Clear();
        pendingBefore = -1;
        currentMask = 0;
        currentFrame = -1;
    }

    /// <summary>Presses made before a frame began become that frame's; the next waiting ones the frame after.</summary>
    private static void Promote()
    {
        int now = DisplayedFrame.Number;
        while (waiting.Count > 0 && now > pendingBefore)
        {
            currentFrame = pendingBefore + 1;
            currentMask = waiting[0];
            waiting.RemoveAt(0);
            pendingBefore = currentFrame;
        }
    }
}
