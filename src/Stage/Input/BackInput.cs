namespace Stage;

/// <summary>
/// The platform's "back" action (Esc on a desktop, the back button on a phone). A host presses it between
/// frames; whoever reacts to it takes it once, so one press never acts twice.
/// </summary>
public static class BackInput
{
    private static bool pending;

    public static void Press() => pending = true;

    /// <summary>Whether back was pressed since the last take.</summary>
    public static bool Take()
    {
        bool was = pending;
        pending = false;
        return was;
    }

    internal static void Reset() => pending = false;
}
