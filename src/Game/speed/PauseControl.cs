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

    /// <summary>Which window has the keys: under one the board runs on unseen, so its keys must not reach play.</summary>
    public ButtonFocus? focus;

    /// <summary>The banner's text; a replay takes no clicks, so its pause does not say they wait.</summary>
    public TextLabel? pausedText;

    [NotStored]
    private string? shownKey;

    /// <summary>The banner's words, naming the pause key in force.</summary>
    public static string PausedText(bool replaying) =>
        "Paused \u2013 " + ControlBindings.Key(ControlAction.Pause) + " resumes" + (replaying ? string.Empty : "; clicks wait");

    [NotStored]
    private bool shownPaused;

    [NotStored]
    private double shownRate;

    public void InterfaceTick()
    {
        if (focus == null || !focus.WindowOpen())
        {
            TakeKeys();
        }

        TapWhileStill();

        Show();
    }

    private static void TakeKeys()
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
    }

    public void Show()
    {
        var key = ControlBindings.Key(ControlAction.Pause);
        if (shownPaused == GameSpeed.Paused && shownRate == GameSpeed.Rate && ReferenceEquals(shownKey, key) && speedLabel.Text.Length > 0)
        {
            return;
        }

        shownKey = key;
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
            pausedText.Text = PausedText(World.Service<GameSession>() is { Replaying: true });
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
