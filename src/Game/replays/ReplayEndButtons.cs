using Stage;

/// <summary>
/// An end window after a replay played back: Watch again and Back instead of the buttons that would start
/// live play (Next level, Retry, Skip, Levels). Back goes to the level select, or, for a run that only
/// watches a replay file, out of the program.
/// </summary>
public sealed class ReplayEndButtons : Component, IInterfaceTicking
{
    public const string WatchText = "Watch replay";
    public const string AgainText = "Watch again";

    private static readonly string[] LiveButtons = { "NextButton", "RetryButton", "SkipButton", "LevelsButton" };

    public SceneObject back = null!;
    public TextLabel watchLabel = null!;
    public FocusScope scope = null!;

    [NotStored]
    private UIButton? liveMain;

    [NotStored]
    private bool? shownWatched;

    protected override void Enabled() => InterfaceTick();

    public void InterfaceTick()
    {
        bool watched = World.Service<GameSession>() is { LastWasWatched: true };
        if (shownWatched == watched)
        {
            return;
        }

        shownWatched = watched;
        liveMain ??= scope.mainButton;
        foreach (var name in LiveButtons)
        {
            Owner.FindChild(name)?.SetActive(!watched);
        }

        back.SetActive(watched);
        watchLabel.Text = watched ? AgainText : WatchText;
        scope.mainButton = watched ? watchLabel.GetComponent<UIButton>() : liveMain;
    }

    protected override void Disabled() => shownWatched = null;

    public static void Back()
    {
        if (World.Service<RunStart>() is { WatchOnly: true })
        {
            AppExit.Request();
            return;
        }

        World.FindFirst<TitleScreen>()?.ShowLevelSelect();
    }
}
