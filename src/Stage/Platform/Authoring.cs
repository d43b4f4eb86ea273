namespace Stage;

/// <summary>
/// An authoring session: the game's content-building pass opens one around the work an editor would do, such as
/// running a generator's edit-time hook. While a session is open <see cref="App.IsEditor"/> reads true; closing it
/// puts the game's state back even when the work threw. Sessions nest, so a tool may call another tool.
/// </summary>
public sealed class Authoring : IDisposable
{
    private static int openSessions;

    // A session left open when the process state was reset must not close a later one.
    private static int generation;
    private readonly int openedIn = generation;
    private bool closed;

    private Authoring()
    {
    }

    public static bool IsOpen => openSessions > 0;

    public static Authoring Open()
    {
        openSessions++;
        return new Authoring();
    }

    /// <summary>Runs the component's edit-time validation hook, as an editor does after a designer sets its fields.</summary>
    public void Edit(Component component)
    {
        if (closed)
        {
            throw new InvalidOperationException("This authoring session is closed; open a new one to edit " + component + ".");
        }

        component.Validate();
    }

    public void Dispose()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        if (openedIn == generation)
        {
            openSessions--;
        }
    }

    internal static void Reset()
    {
        openSessions = 0;
        generation++;
    }
}
