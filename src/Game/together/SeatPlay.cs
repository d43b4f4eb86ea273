using Stage;

/// <summary>
/// The game's session as one seat of a game together plays it, on the host and on every joiner alike: live taps
/// leave through the lockstep, agreed commands come back for their step, the scripted player can play the seat,
/// and where the human's seat has lost its person a scripted player stands in for it on every machine at the same
/// step (the computers' seats have their own minds). Seat changes are told on <see cref="Notices"/>.
/// </summary>
public sealed class SeatPlay
{
    private readonly GameSession session;
    private readonly ScriptedHuman? autoplay;
    private readonly SortedDictionary<int, bool> humanSeatPerson = new();
    private ScriptedHuman? standIn;

    public SeatPlay(GameSession session, Lockstep lockstep, IReadOnlyList<SeatInfo> seats, bool autoplay, TextWriter notices)
    {
        this.session = session;
        Lockstep = lockstep;
        Seats = seats.ToArray();
        Notices = notices;
        if (lockstep.Seat >= 0)
        {
            session.Seat = lockstep.Seat;
            session.Relay = c => lockstep.Local(c, session.LevelStep);
        }
        else
        {
            // A host that only serves has no seat: nothing it does reaches the board.
            session.Relay = _ => { };
        }

        this.autoplay = autoplay && lockstep.Seat >= 0 ? new ScriptedHuman(session) : null;
        session.BeforeStep = BeforeStep;
    }

    public Lockstep Lockstep { get; }

    public SeatInfo[] Seats { get; }

    public TextWriter Notices { get; }

    /// <summary>Reports this machine's state hash after a checked step.</summary>
    public Action<int, ulong>? Hashed { get; set; }

    /// <summary>Bends the hash reported for this step (a test of the parting check); 0 for none.</summary>
    public int BendAt { get; set; }

    /// <summary>An agreed command, queued for its step; a seat change is told.</summary>
    public void Apply(GameCommand command)
    {
        if (command.Kind == CommandKind.Seat)
        {
            if (command.Seat == 0)
            {
                humanSeatPerson[command.Step] = command.On;
            }

            bool changes = command.Seat < Seats.Length && Seats[command.Seat].Person != command.On;
            if (command.Seat < Seats.Length)
            {
                Seats[command.Seat] = Seats[command.Seat] with { Person = command.On };
            }

            if (changes)
            {
                Notices.WriteLine(command.On
                    ? "Gravelhold: " + NameOf(command.Seat) + " is back at seat " + command.Seat + " from step " + command.Step + "."
                    : "Gravelhold: " + NameOf(command.Seat) + " left seat " + command.Seat + "; a computer plays it from step " + command.Step + ".");
            }
        }

        if (!session.Enqueue(command))
        {
            Log.Warning("Gravelhold: a command for step " + command.Step + " came after that step ran; it is left out.");
        }
    }

    public string NameOf(int seat) => seat >= 0 && seat < Seats.Length && Seats[seat].Name.Length > 0 ? Seats[seat].Name : "seat " + seat;

    /// <summary>Runs the steps whose commands have all arrived, at most <paramref name="most"/>; how many ran.</summary>
    public int StepAgreed(int most)
    {
        int ran = 0;
        while (ran < most && session.LastResult == null && Lockstep.MayStep(session.LevelStep))
        {
            session.Step();
            ran++;
            if (session.LevelStep % Replay.StateEvery == 0 && Level.Instance.IsAlive())
            {
                ulong hash = SimulationHash.Of(Level.Instance);
                Hashed?.Invoke(session.LevelStep, session.LevelStep == BendAt ? hash ^ 1UL : hash);
            }
        }

        return ran;
    }

    private void BeforeStep()
    {
        autoplay?.BeforeStep();
        int next = session.LevelStep + 1;
        if (humanSeatPerson.Remove(next, out bool person))
        {
            standIn = person ? null : new ScriptedHuman(session) { Seat = 0, Orders = c => session.Enqueue(c) };
        }

        standIn?.BeforeStep();
    }
}
