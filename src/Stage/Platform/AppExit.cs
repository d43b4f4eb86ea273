namespace Stage;

/// <summary>The game asks to end the program (a Quit button); the host closes its window at the end of the frame.</summary>
public static class AppExit
{
    static AppExit() => World.AddReset(Reset);

    public static bool Requested { get; private set; }

    public static void Request() => Requested = true;

    public static void Reset() => Requested = false;
}
