using Stage;

/// <summary>
/// A game together in the window: the network is pumped once a displayed frame, a step runs only when every
/// seat's commands for it are in (so the window keeps 1× and waits for the slowest), the speed stays at 1×, the
/// HUD's pause asks everyone's pause, and the banner says who left, came back or paused. Once the level has
/// ended the game together lets go, and Next or Retry play on alone here.
/// </summary>
public sealed class TogetherWindow : IDisposable
{
    private readonly ITogetherRun run;
    private readonly TogetherNotices notices;
    private readonly GameSession session;
    private readonly SpeedState speed;
    private bool syncing;
    private bool released;

    private TogetherWindow(ITogetherRun run, TogetherNotices notices, GameSession session, SpeedState speed)
    {
        this.run = run;
        this.notices = notices;
        this.session = session;
        this.speed = speed;
    }

    /// <summary>Whether the next step may run: always once the game together let go.</summary>
    public bool MayStep => released || run.MayStep;

    /// <summary>Opens this window's side of the game: hosts it, or plays the seat a call was given.</summary>
    public static TogetherWindow Open(GravelholdGame game, GameSession session, SpeedState speed, TogetherJoin.Call? joined)
    {
        var notices = new TogetherNotices(game.Errors);
        TogetherBanner.Add(notices);
        ITogetherRun run = joined != null
            ? TogetherJoin.ForWindow(joined, session, game.Options.Autoplay, notices)
            : TogetherHost.ForWindow(game, session, notices);
        var window = new TogetherWindow(run, notices, session, speed);
        Rename();
        return window;
    }

    /// <summary>The frame's turn: the network first, then the HUD's speed shown as everyone's.</summary>
    public void Frame()
    {
        if (released)
        {
            return;
        }

        run.Pump();
        if (run.Over == 0)
        {
            // The level is over for everyone: what follows is this machine's own.
            released = true;
            TellEnd();
            session.Relay = null;
            session.BeforeStep = null;
            session.Seat = 0;
            Rename();
            notices.Status = null;
            Follow(paused: false);
            return;
        }

        // A game that stopped (parted, or its host left) stays stopped; the line that says why stays with it.
        notices.Status = run.Over != null ? notices.Last : run.Status;
        Follow(run.Paused);
    }

    /// <summary>The HUD changed the speed: in a game together only pausing and resuming count, and for everyone.</summary>
    public void SpeedChanged(double rate)
    {
        if (released)
        {
            session.Speed = rate;
            return;
        }

        if (syncing)
        {
            return;
        }

        bool pause = rate == 0.0;
        if (pause != run.Paused)
        {
            run.AskPause(pause);
        }
    }

    public void Dispose() => run.Dispose();

    /// <summary>The HUD's counters name this machine's seat "You".</summary>
    private static void Rename()
    {
        foreach (var counter in World.FindAll<PlayerCounter>(includeInactive: true))
        {
            counter.displayName = PlayerSymbols.Name(counter.playerId);
        }
    }

    /// <summary>
    /// The end window is told from the human's side, the same on every machine; on another seat its title says
    /// how that seat did, by the same rule (most trucks; a tie goes to the lower seat).
    /// </summary>
    private void TellEnd()
    {
        var level = Level.Instance;
        if (session.Seat == 0 || !level.IsAlive() || level.players.Length == 0)
        {
            return;
        }

        var winner = level.players[0];
        foreach (var player in level.players)
        {
            if (player.allTrucks.Count > winner.allTrucks.Count)
            {
                winner = player;
            }
        }

        bool won = winner.playerId == session.Seat;
        foreach (var name in new[] { ObjectNames.WinWindow, ObjectNames.LoseWindow })
        {
            var window = World.FindObject(name, activeOnly: true);
            if (window == null)
            {
                continue;
            }

            SetText(window, "Title", won ? "You won!" : "Level lost");
            SetText(window, "Subtitle", won ? "Nobody at the table ended with more trucks." : PlayerSymbols.Name(winner.playerId) + " ended with the most trucks.");
        }
    }

    private static void SetText(SceneObject window, string name, string text)
    {
        if (World.FindObject(window, name)?.GetComponent<TextLabel>() is { } label)
        {
            label.Text = text;
        }
    }

    /// <summary>Shows the table's pause on the HUD, at 1×, without asking anything of it.</summary>
    private void Follow(bool paused)
    {
        session.Speed = 1.0;
        if (speed.Paused == paused && speed.Rate == 1.0)
        {
            return;
        }

        syncing = true;
        speed.Set(1.0, paused);
        syncing = false;
    }
}
