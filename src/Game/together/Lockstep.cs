/// <summary>
/// One machine's side of the lockstep: its own seat's taps go out stamped an input delay ahead, and it may run
/// a step only once the host's frames hold every seat's commands for it. Knows nothing of sockets; what it
/// sends goes through <see cref="Send"/>.
/// </summary>
public sealed class Lockstep
{
    /// <summary>Steps of coverage sent at once: fewer messages, the same delay.</summary>
    public const int Batch = 3;

    public const int MinDelay = 4;
    public const int MaxDelay = 60;

    private readonly List<GameCommand> pending = new();

    public Lockstep(int seat, int covered = 0, int framed = 0)
    {
        Seat = seat;
        Covered = covered;
        Framed = framed;
    }

    public int Seat { get; }

    /// <summary>Steps this seat has promised its orders for.</summary>
    public int Covered { get; private set; }

    /// <summary>Steps whose commands have all arrived.</summary>
    public int Framed { get; private set; }

    /// <summary>Steps between a tap and the step it acts on.</summary>
    public int Delay { get; private set; } = MinDelay;

    /// <summary>Where this seat's orders go: the host's table, or the link to the host.</summary>
    public Action<Orders>? Send { get; set; }

    /// <summary>Whether the seat's person has left: nothing more is sent for it.</summary>
    public bool Silent { get; set; }

    /// <summary>The delay that covers a round trip of <paramref name="roundTripMs"/> with a batch to spare.</summary>
    public static int DelayFor(double roundTripMs) =>
        Math.Clamp((int)Math.Ceiling(roundTripMs / (GameSession.StepSeconds * 1000.0)) + Batch, MinDelay, MaxDelay);

    public void Measured(double roundTripMs) => Delay = DelayFor(roundTripMs);

    /// <summary>
    /// A live tap of this seat, stamped for the first step it can still reach everybody in time. Only taps travel:
    /// Next, Retry and the settings switches are each machine's own, and a game together is one level.
    /// </summary>
    public GameCommand? Local(GameCommand command, int levelStep)
    {
        if (command.Kind != CommandKind.Tap)
        {
            return null;
        }

        var stamped = command with { Step = Math.Max(Covered + 1, levelStep + Delay), Seat = Seat };
        pending.Add(stamped);
        return stamped;
    }

    /// <summary>Promises the steps up to the delay ahead of <paramref name="levelStep"/>, a batch at a time, with the taps for them.</summary>
    public void Cover(int levelStep, bool force = false)
    {
        if (Silent)
        {
            return;
        }

        int target = levelStep + Delay;
        foreach (var c in pending)
        {
            target = Math.Max(target, c.Step);
        }

        bool due = target - Covered >= Batch || pending.Count > 0 || (force && target > Covered);
        if (!due || target <= Covered)
        {
            return;
        }

        // A message holds a bounded number of taps; the rest go in the next, a step on.
        var taps = new List<GameCommand>();
        int upTo = target;
        foreach (var c in pending)
        {
            if (taps.Count == Messages.MaxTapsPerOrders)
            {
                upTo = c.Step - 1;
                break;
            }

            taps.Add(c);
        }

        if (upTo <= Covered)
        {
            return;
        }

        pending.RemoveRange(0, taps.Count);
        Covered = upTo;
        Send?.Invoke(new Orders(Seat, upTo, taps));
    }

    /// <summary>Takes a frame: null when it is the next one (its commands then go to <paramref name="apply"/>), else why it was dropped.</summary>
    public string? Take(Frame frame, Action<GameCommand> apply)
    {
        if (frame.From != Framed + 1)
        {
            return "a frame of steps " + frame.From + " to " + frame.To + " where step " + (Framed + 1) + " comes next (out of order or replayed)";
        }

        foreach (var c in frame.Commands)
        {
            apply(c);
        }

        Framed = frame.To;
        return null;
    }

    public bool MayStep(int levelStep) => levelStep + 1 <= Framed;
}

/// <summary>Who holds a seat of the host's game.</summary>
public sealed class SeatState
{
    public string Name { get; set; } = string.Empty;

    /// <summary>A person plays it now; otherwise its computer.</summary>
    public bool Person { get; set; }

    /// <summary>A person sat here at some time: the seat waits for them to rejoin by name.</summary>
    public bool Held { get; set; }

    /// <summary>Steps the seat's person has sent orders for.</summary>
    public int Covered { get; set; }
}

/// <summary>
/// The host's book of the game: every seat's promised steps and taps, the frames made of them, the seats that
/// pass to a computer when their person leaves and back when they rejoin, and the state hashes each machine
/// reports. Orders are checked before they count; a bad one is refused whole, with the reason, and never
/// touches another seat.
/// </summary>
public sealed class HostTable
{
    /// <summary>How far past the last frame a seat may promise: further is no honest delay.</summary>
    public const int MaxLead = 10 * Lockstep.MaxDelay;

    /// <summary>Steps between a seat's rejoining and its first step back: time to catch up.</summary>
    public const int RejoinLead = 120;

    private readonly List<GameCommand> pending = new();
    private readonly List<GameCommand> history = new();
    private readonly Dictionary<int, ulong> own = new();
    private readonly Dictionary<(int Seat, int Step), ulong> reported = new();

    public HostTable(int seats, int width, int depth)
    {
        Seats = new SeatState[seats];
        for (int i = 0; i < seats; i++)
        {
            Seats[i] = new SeatState();
        }

        Width = width;
        Depth = depth;
    }

    public SeatState[] Seats { get; }

    public int Width { get; }

    public int Depth { get; }

    /// <summary>Steps framed so far: the level's first, which starts it, every machine runs alone.</summary>
    public int Framed { get; private set; } = 1;

    /// <summary>Every command framed so far, in order: what a rejoining seat is sent.</summary>
    public IReadOnlyList<GameCommand> History => history;

    /// <summary>Seats a person takes at the start: a computer's base becomes theirs from the first step.</summary>
    public void Seat(int seat, string name)
    {
        Seats[seat].Name = name;
        Seats[seat].Person = true;
        Seats[seat].Held = true;
        Seats[seat].Covered = Framed;
        pending.Add(GameCommand.SeatTaken(Framed + 1, seat, true));
    }

    /// <summary>Null when <paramref name="orders"/> from the peer at <paramref name="peerSeat"/> counts; else why it was dropped.</summary>
    public string? Accept(int peerSeat, Orders orders)
    {
        if (orders.Seat != peerSeat)
        {
            return "orders for seat " + orders.Seat + " from the peer at seat " + peerSeat;
        }

        var seat = Seats[peerSeat];
        if (!seat.Person)
        {
            return "orders for seat " + peerSeat + ", which its computer plays now";
        }

        if (orders.UpTo <= seat.Covered)
        {
            return "orders up to step " + orders.UpTo + " where seat " + peerSeat + " already sent up to step " + seat.Covered + " (out of order or replayed)";
        }

        if (orders.UpTo > Framed + MaxLead)
        {
            return "orders up to step " + orders.UpTo + ", more than " + MaxLead + " steps past step " + Framed;
        }

        foreach (var tap in orders.Taps)
        {
            if (tap.Step <= seat.Covered || tap.Step <= Framed)
            {
                return "a tap for step " + tap.Step + ", which seat " + peerSeat + " already covered";
            }

            if (tap.X < 0 || tap.Z < 0 || tap.X >= Width || tap.Z >= Depth)
            {
                return "a tap on cell " + tap.X + " " + tap.Z + " outside the " + Width + " x " + Depth + " board";
            }
        }

        pending.AddRange(orders.Taps);
        seat.Covered = orders.UpTo;
        return null;
    }

    /// <summary>
    /// The next frame: the steps every person's seat has covered, up to <paramref name="limit"/> (the host's own
    /// reach when nobody else holds a seat); null while some seat is behind.
    /// </summary>
    public Frame? TryFrame(int limit)
    {
        int end = limit;
        foreach (var seat in Seats)
        {
            if (seat.Person)
            {
                end = Math.Min(end, seat.Covered);
            }
        }

        end = Math.Min(end, Framed + Messages.MaxFrameSteps - 1);
        if (end <= Framed)
        {
            return null;
        }

        // Every machine applies a step's commands in this one order: by step, then seat, then as they came.
        var due = new List<GameCommand>();
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Step <= end)
            {
                due.Add(pending[i]);
            }
        }

        if (due.Count > Messages.MaxFrameCommands)
        {
            end = due[Messages.MaxFrameCommands].Step - 1;
            due.RemoveAll(c => c.Step > end);
            if (end <= Framed)
            {
                return null;
            }
        }

        pending.RemoveAll(c => c.Step <= end);
        var ordered = due.Select((c, i) => (c, i)).OrderBy(p => p.c.Step).ThenBy(p => p.c.Seat).ThenBy(p => p.i).Select(p => p.c).ToList();
        var frame = new Frame(Framed + 1, end, ordered);
        Framed = end;
        history.AddRange(ordered);
        return frame;
    }

    /// <summary>The seat's person left: its computer plays it from the next step not yet framed, which it returns.</summary>
    public int Drop(int seat)
    {
        Seats[seat].Person = false;
        pending.RemoveAll(c => c.Seat == seat && c.Kind == CommandKind.Tap);
        int from = Framed + 1;
        pending.Add(GameCommand.SeatTaken(from, seat, false));
        return from;
    }

    /// <summary>The seat left by the person of this name, now its computer's, or −1.</summary>
    public int SeatLeftBy(string name)
    {
        for (int i = 0; i < Seats.Length; i++)
        {
            if (Seats[i].Held && !Seats[i].Person && Seats[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The person is back at <paramref name="seat"/>: theirs again from the step it returns, a lead past the last frame.</summary>
    public int Rejoin(int seat)
    {
        int from = Framed + RejoinLead;
        Seats[seat].Person = true;
        Seats[seat].Covered = from - 1;
        pending.Add(GameCommand.SeatTaken(from, seat, true));
        return from;
    }

    /// <summary>The host's own hash after <paramref name="step"/>; the step where a seat's differs, or null.</summary>
    public (int Step, int Seat)? Own(int step, ulong hash)
    {
        own[step] = hash;
        for (int s = 0; s < Seats.Length; s++)
        {
            if (reported.Remove((s, step), out ulong theirs) && theirs != hash)
            {
                return (step, s);
            }
        }

        return null;
    }

    /// <summary>
    /// A seat's hash after <paramref name="step"/>: the parting when it differs from the host's, and why a
    /// report that cannot be true is dropped.
    /// </summary>
    public (int Step, int Seat)? Report(int seat, HashReport report, out string? refused)
    {
        refused = null;
        if (report.Step % Replay.StateEvery != 0 || report.Step > Framed)
        {
            refused = "a state hash for step " + report.Step + ", which is no checked step framed yet";
            return null;
        }

        if (own.TryGetValue(report.Step, out ulong hash))
        {
            return hash != report.Hash ? (report.Step, seat) : null;
        }

        if (!reported.TryAdd((seat, report.Step), report.Hash))
        {
            refused = "a second state hash from seat " + seat + " for step " + report.Step;
        }

        return null;
    }
}
