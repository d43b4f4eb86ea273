/// <summary>
/// What a run of the game was asked for, from the command line or a test: which board plays, with which seed,
/// for how long, and where the player's data lives. Hosts read it; only <see cref="GravelholdGame"/> acts on it.
/// </summary>
public sealed record LaunchOptions
{
    public string? DataDirectory { get; init; }

    /// <summary>Level number to start at (1 is the first level), or null for the stored progress.</summary>
    public int? Level { get; init; }

    /// <summary>Without one every run is new; the seed is still fixed for the run, so its replays hold.</summary>
    public int? Seed { get; init; }

    public bool Headless { get; init; }

    /// <summary>Print the version and exit.</summary>
    public bool Version { get; init; }

    /// <summary>Shows the information lines (every truck sent, modules starting) beside warnings and errors.</summary>
    public bool Verbose { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public string? InputScript { get; init; }

    /// <summary>A replay file to play back instead of the stored progress.</summary>
    public string? Replay { get; init; }

    /// <summary>Seed of a generated board to play instead of the shipped levels, or null.</summary>
    public int? Generate { get; init; }

    /// <summary>A scene other than the game's (<see cref="LaunchCommandLine.ShowcaseScene"/>), or null.</summary>
    public string? Scene { get; init; }

    /// <summary>A level file to prove headless (the scripted human must win, the idle one lose), or null.</summary>
    public string? Prove { get; init; }

    /// <summary>A level file to play (one with faults opens in the editor), or null.</summary>
    public string? LevelFile { get; init; }

    /// <summary>Open the level editor: on this file, or on a new level when empty; null leaves it closed.</summary>
    public string? Edit { get; init; }

    /// <summary>The styled computers' difficulty for this run only (the stored one stays), or null for the stored one.</summary>
    public Difficulty? Difficulty { get; init; }

    /// <summary>A game together to host or join, or null for a game alone.</summary>
    public TogetherOptions? Together { get; init; }

    /// <summary>Whether the toolkit showcase opens instead of the game.</summary>
    public bool Showcase => Scene == LaunchCommandLine.ShowcaseScene;

    /// <summary>A player starting the program plainly meets the title screen; a chosen level, a replay or a script plays at once.</summary>
    public bool ShowsTitle => Level == null && Replay == null && !Autoplay && Generate == null && !Showcase && LevelFile == null && Edit == null && Together == null;
}
