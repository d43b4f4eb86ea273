/// <summary>
/// What one start of the game opens on and how its levels begin, for the features that open them: the game
/// provides a new one to the world with every start. What the first frame opens on is taken once.
/// </summary>
public sealed class RunStart
{
    private bool titleWaiting;
    private LevelEditing? editWaiting;
    private bool newEditWaiting;

    public RunStart(bool showTitle, LevelEditing? edit, bool newEdit)
    {
        titleWaiting = showTitle;
        editWaiting = edit;
        newEditWaiting = newEdit;
    }

    /// <summary>Whether the run only watches a replay file: leaving its end goes nowhere but out.</summary>
    public bool WatchOnly { get; init; }

    /// <summary>Whether levels start under the countdown: a player's own start in a window.</summary>
    public bool Countdown { get; set; }

    /// <summary>How the host proves a level apart from this game, as its backends gave it; null where it cannot.</summary>
    public Func<string, string, ProofJob>? ProofRunner { get; init; }

    /// <summary>Whether the title opens over the first level (a plain start, nothing chosen on the command line), once.</summary>
    public bool TakeTitle()
    {
        bool wanted = titleWaiting;
        titleWaiting = false;
        return wanted;
    }

    /// <summary>The level the editor opens on at the first frame with a level on, once; then null.</summary>
    public LevelEditing? TakeEditStart()
    {
        var editing = editWaiting;
        editWaiting = null;
        return editing;
    }

    /// <summary>Whether the editor opens on a new level at the first frame with a level on (<c>--edit</c> without a file), once.</summary>
    public bool TakeNewEditStart()
    {
        bool wanted = newEditWaiting;
        newEditWaiting = false;
        return wanted;
    }
}
