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

        // The help pressed after back: back acts in the next frame, the help in the one after.
        if (action == NavigationAction.Help && BackInput.Pending && waiting.Count == 1)
        {
            waiting.Add(0);
        }

        waiting[^1] |= bit;
    }

    /// <summary>The first frame after the one a waiting help press falls in; none waiting, any frame.</summary>
    internal static int FrameAfterHelp()
    {
        Promote();
        int bit = 1 << (int)NavigationAction.Help;
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            if ((waiting[i] & bit) != 0)
            {
                return pendingBefore + i + 2;
            }
        }

        // Pressed for the frame under way (the help already acts in it): back waits for the next.
        return currentFrame == DisplayedFrame.Number && (currentMask & bit) != 0 ? currentFrame + 1 : -1;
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
