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
