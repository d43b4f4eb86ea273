using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// The settings' Restart and Quit to the title, shown while a level is in play (not over the title, the
/// editor, a finished level or a replay). Leaving throws the level's progress away, so each asks once more
/// before it acts; closing the settings forgets the question.
/// </summary>
public sealed class LeaveLevel : Component, IInterfaceTicking
{
    public const string RestartText = "Restart";
    public const string QuitText = "Quit to title";
    public const string SureText = "Sure? Press again";

    public UIButton restart = null!;
    public UIButton quit = null!;

    [NotStored]
    private UIButton? asked;

    public void InterfaceTick()
    {
        bool shown = InPlay();
        if (restart.Owner.ActiveSelf != shown)
        {
            restart.Owner.SetActive(shown);
        }

        bool quitShown = shown && World.FindFirst<LevelEditor>(includeInactive: true) is not { Playtesting: true };
        if (quit.Owner.ActiveSelf != quitShown)
        {
            quit.Owner.SetActive(quitShown);
        }
    }

    protected override void Enabled() => InterfaceTick();

    protected override void Disabled() => Forget();

    public void Restart()
    {
        if (Ask(restart))
        {
            CloseSettings();
            GameSession.Perform(new GameCommand(0, CommandKind.Retry));
        }
    }

    public void Quit()
    {
        if (Ask(quit))
        {
            CloseSettings();
            // A fresh start of the level waits behind the title, so Continue never resumes the one left.
            GameSession.Perform(new GameCommand(0, CommandKind.Retry));
            World.FindFirst<TitleScreen>()?.ShowTitle();
        }
    }

    private bool Ask(UIButton button)
    {
        if (asked == button)
        {
            Forget();
            return true;
        }

        Forget();
        asked = button;
        button.GetComponent<TextLabel>()!.Text = SureText;
        return false;
    }

    private void Forget()
    {
        asked = null;
        restart.GetComponent<TextLabel>()!.Text = RestartText;
        quit.GetComponent<TextLabel>()!.Text = QuitText;
    }

    private static void CloseSettings() => Modules.EventsSystem.InvokeEvent(EventsIds.CloseSettings);

    private static bool InPlay()
    {
        var level = Level.Instance;
        if (!level.IsAlive() || level.finished || World.Service<GameSession>() is { Replaying: true })
        {
            return false;
        }

        var title = World.FindFirst<TitleScreen>(includeInactive: true);
        if (title != null && (title.title.ActiveSelf || title.levelSelect.ActiveSelf))
        {
            return false;
        }

        return World.FindFirst<LevelEditor>(includeInactive: true) is not { IsOpen: true };
    }
}
