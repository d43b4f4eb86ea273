using System.Globalization;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// Room to plan: a level starts held under a visible countdown (3 s unless the settings say otherwise), and its end or the player's first order
/// (which waits, as in a pause, and leaves at the first step) starts play. The world steps once, the step that
/// sets the board up (labels, camera, the sites' looks), and then does not step yet; while the title covers
/// the board or the game is paused the countdown waits too.
/// </summary>
public sealed class StartCountdown : Component, AutoInitializableInterface, IInterfaceTicking, ITicking
{
    /// <summary>The lengths the settings offer, in seconds; 0 is off.</summary>
    public static readonly int[] Lengths = { 0, 3, 5, 10 };

    public static readonly string[] LengthNames = { "Off", "3 s", "5 s", "10 s" };

    /// <summary>The stored choice's place in <see cref="Lengths"/> when nothing is stored.</summary>
    public const int DefaultChoice = 1;

    /// <summary>The stored choice's values: a place in <see cref="Lengths"/>.</summary>
    public static readonly StoredRange Choice = new(0, 3, 1, DefaultChoice);

    /// <summary>The stored length, out of range as the settings show it.</summary>
    public static int StoredSeconds => Lengths[Choice.Read(StorageIds.StartCountdown)];

    public SceneObject shown = null!;
    public TextLabel label = null!;

    [NotStored]
    private bool initialized;

    [NotStored]
    private float remaining;

    /// <summary>A level started between steps (from the level select, a playtest) holds after its first step.</summary>
    [NotStored]
    private bool holdAfterFirstStep;

    [NotStored]
    private readonly List<GameCommand> waiting = new();

    public bool Running => remaining > 0f;

    public void Initialize()
    {
        if (!Once.First(ref initialized))
        {
            return;
        }

        Modules.EventsSystem.AddAction(EventsIds.NewLevelStart, Begin);
    }

    public void Begin()
    {
        var session = World.Service<GameSession>();
        if (World.Service<RunStart>() is not { Countdown: true } || session == null || session.Replaying)
        {
            return;
        }

        // Read at each start, so a change in the settings applies from the next level.
        remaining = StoredSeconds;
        if (remaining <= 0f)
        {
            // Off: nothing may stay held from a countdown the level before was under.
            End();
            return;
        }

        if (session.LevelStep >= 1)
        {
            session.Held = true;
        }
        else
        {
            // Held for the level before, this one would never take its first step.
            session.Held = false;
            holdAfterFirstStep = true;
        }

        Show();
    }

    // Within a step: the level's first step is under way, and the steps after it wait.
    public void Tick() => HoldOnceStepped(stepping: true);

    private void HoldOnceStepped(bool stepping)
    {
        if (holdAfterFirstStep && World.Service<GameSession>() is { } session && (stepping || session.LevelStep >= 1))
        {
            holdAfterFirstStep = false;
            session.Held = true;
        }
    }

    public void InterfaceTick()
    {
        HoldOnceStepped(stepping: false);
        if (!Running || DisplayedFrame.Steps > 0)
        {
            return;
        }

        var session = World.Service<GameSession>();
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
        holdAfterFirstStep = false;
        waiting.Clear();
        if (World.Service<GameSession>() is { } session)
        {
            session.Held = false;
        }

        shown.SetActive(false);
    }
}
