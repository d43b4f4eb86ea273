using Stage;

/// <summary>
/// Space pauses and resumes, [ and ] (and the HUD's buttons) step the speed; the HUD shows it. While no step
/// takes them (paused) it also takes the board's clicks, which the session queues for when play resumes.
/// </summary>
public sealed class PauseControl : Component, IInterfaceTicking
{
    public TextLabel speedLabel = null!;
    public TextLabel pauseButtonLabel = null!;
    public SceneObject pausedBanner = null!;

    /// <summary>The banner's text; a replay takes no clicks, so its pause does not say they wait.</summary>
    public TextLabel? pausedText;

    public const string PausedText = "Paused \u2013 Space resumes; clicks wait";
    public const string ReplayPausedText = "Paused \u2013 Space resumes";

    [NotStored]
    private bool shownPaused;

    [NotStored]
    private double shownRate;

    public void InterfaceTick()
    {
        if (NavigationInput.WasPressed(NavigationAction.Pause))
        {
            GameSpeed.TogglePause();
        }

        if (NavigationInput.WasPressed(NavigationAction.Slower))
        {
            GameSpeed.Slower();
        }

        if (NavigationInput.WasPressed(NavigationAction.Faster))
        {
            GameSpeed.Faster();
        }

        TapWhileStill();

        Show();
    }

    public void Show()
    {
        if (shownPaused == GameSpeed.Paused && shownRate == GameSpeed.Rate && speedLabel.Text.Length > 0)
        {
            return;
        }

        shownPaused = GameSpeed.Paused;
        shownRate = GameSpeed.Rate;
        speedLabel.Text = GameSpeed.Label;
        pauseButtonLabel.Text = GameSpeed.Paused ? "Play" : "Pause";
        if (pausedBanner.ActiveSelf != GameSpeed.Paused)
        {
            pausedBanner.SetActive(GameSpeed.Paused);
        }

        if (pausedText != null)
        {
            pausedText.Text = World.Service<GameSession>() is { Replaying: true } ? ReplayPausedText : PausedText;
        }
    }

    /// <summary>The human's tap, made as the human's own step would make it: a press the frame's steps took is gone by now.</summary>
    private static void TapWhileStill()
    {
        var level = Level.Instance;
        if (!level.IsAlive() || level.finished)
        {
            return;
        }

        for (int i = 0; i < level.players.Length; i++)
        {
            if (level.players[i] is PlayerHuman human)
            {
                human.TapAtPointer();
            }
        }
    }
}
