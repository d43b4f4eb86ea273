namespace Stage;

/// <summary>
/// The platform's "back" action (Esc on a desktop, the back button on a phone). A host presses it between
/// frames; whoever reacts to it takes it once, so one press never acts twice. Pressed after the help key in
/// one frame's gap, it waits for the frame after the help's, so the two act in the order they were pressed.
/// </summary>
public static class BackInput
{
    private static bool pending;
    private static int notBefore = -1;

    /// <summary>Pressed and not yet taken.</summary>
    internal static bool Pending => pending;

    public static void Press()
    {
        pending = true;
        notBefore = NavigationInput.FrameAfterHelp();
    }

    /// <summary>Whether back was pressed since the last take (and may act in this frame).</summary>
    public static bool Take()
    {
        if (!pending || DisplayedFrame.Number < notBefore)
        {
            return false;
        }

        pending = false;
        return true;
    }

    internal static void Reset()
    {
        pending = false;
        notBefore = -1;
    }
}
