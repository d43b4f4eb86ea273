using System.Globalization;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// Room to plan: a level starts held under a visible 3 s countdown, and its end or the player's first order
/// (which waits, as in a pause, and leaves at the first step) starts play. The world simply does not step
/// yet; while the title covers the board or the game is paused the countdown waits too.
/// </summary>
public sealed class StartCountdown : Component, AutoInitializableInterface, IInterfaceTicking
{
    public const float Seconds = 3f;

    /// <summary>Whether levels start under the countdown (the window host sets it for a player's own start).</summary>
    public static bool On;

    public SceneObject shown = null!;
    public TextLabel label = null!;

    [NotStored]
    private bool initialized;

    [NotStored]
    private float remaining;

    [NotStored]
    private readonly List<GameCommand> waiting = new();

    static StartCountdown() => World.AddReset(static () => On = false);

    public bool Running => remaining > 0f;

    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        Modules.EventsSystem.AddAction(EventsIds.NewLevelStart, Begin);
    }

    public void Begin()
    {
        var session = GameSession.Current;
        if (!On || session == null || session.Replaying)
        {
            return;
        }

        remaining = Seconds;
        session.Held = true;
        Show();
    }

    public void InterfaceTick()
    {
        if (!Running || DisplayedFrame.Steps > 0)
        {
            return;
        }

        var session = GameSession.Current;
        if (session == null)
        {
            End();
            return;
        }

        session.WaitingTaps(waiting);
        if (waiting.Count > 0)
        {
            End();
            return;
        }

        if (GameSpeed.Paused)
        {
            return;
        }

        remaining -= (float)DisplayedFrame.RealSeconds;
        if (remaining <= 0f)
        {
            End();
            return;
        }

        Show();
    }

    private void Show()
    {
        shown.SetActive(true);
        label.Text = ((int)MathF.Ceiling(remaining)).ToString(CultureInfo.InvariantCulture);
    }

    private void End()
    {
        remaining = 0f;
        waiting.Clear();
        if (GameSession.Current != null)
        {
            GameSession.Current.Held = false;
        }

        shown.SetActive(false);
    }
}
