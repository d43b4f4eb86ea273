/// <summary>What the first byte of a message says it is.</summary>
public enum MessageKind : byte
{
    Hello = 1,
    Welcome = 2,
    Orders = 3,
    Frame = 4,
    Hash = 5,
    Stop = 6,
    Pause = 7,
}

/// <summary>How the host's level reaches a joiner: by its number in the shipped list, a seed to grow, or its text.</summary>
public enum LevelKind : byte
{
    Shipped = 0,
    Generated = 1,
    Own = 2,
}

public enum StopReason : byte
{
    /// <summary>Two machines' states differ at a step: the game cannot go on.</summary>
    Parted = 0,

    /// <summary>The host closed the game.</summary>
    HostLeft = 1,
}

/// <summary>A joiner at the door: which build it is and what it is called.</summary>
public sealed record Hello(int Protocol, string Version, string Name);

public sealed record SeatInfo(string Name, bool Person);

/// <summary>
/// What a joiner needs to play: its seat, everybody's, the level and how the run is seeded, and, for one that
/// rejoins a game under way, every command agreed so far and the step from which its seat is its own again.
/// </summary>
public sealed record Welcome(
    int Seat,
    IReadOnlyList<SeatInfo> Seats,
    LevelKind Kind,
    int Level,
    string LevelText,
    string LevelHash,
    int RunSeed,
    Difficulty Difficulty,
    bool TrucksReturn,
    int FirstStep,
    int Framed,
    IReadOnlyList<GameCommand> History);

/// <summary>A seat's taps, and the promise that it has no others up to step <see cref="UpTo"/>.</summary>
public sealed record Orders(int Seat, int UpTo, IReadOnlyList<GameCommand> Taps);

/// <summary>Every seat's commands for the steps from <see cref="From"/> to <see cref="To"/>: a client may run them.</summary>
public sealed record Frame(int From, int To, IReadOnlyList<GameCommand> Commands);

public sealed record HashReport(int Step, ulong Hash);

public sealed record Stop(StopReason Reason, int Step, int Seat);

/// <summary>
/// A seat pauses the game or resumes it: a joiner asks the host (<see cref="Left"/> unused), the host tells
/// everyone who did and the pauses that seat has left.
/// </summary>
public sealed record Pause(int Seat, bool On, int Left);

/// <summary>
/// The messages of a game together and their bytes. Decoding checks every length, range and kind and refuses
/// the message whole, with the reason, on the first thing wrong; it never throws on a peer's bytes. Nothing on
/// the wire names a path: a level arrives as its text and the receiver chooses where it lives.
/// </summary>
public static class Messages
{
    /// <summary>Changes whenever a message's bytes change: a joiner of another protocol is refused at the door.</summary>
    public const int Protocol = 2;

    public const int MaxName = 24;
    public const int MaxVersion = 64;
    public const int MaxHash = 80;
    public const int MaxLevelText = 64 * 1024;
    public const int MaxTapsPerOrders = 32;
    public const int MaxFrameSteps = 600;
    public const int MaxFrameCommands = 1024;
    public const int MaxHistory = 100_000;

    /// <summary>No message is longer: the largest is a rejoin's welcome with its history.</summary>
    public const int MaxMessageBytes = 2 * 1024 * 1024;

    public const int MaxStep = Replay.MaxEndStep;

    public static byte[] Encode(Hello m) =>
        new WireWriter().Byte((int)MessageKind.Hello).Short(m.Protocol).Text(m.Version).Text(m.Name).ToArray();

    public static byte[] Encode(Welcome m)
    {
        var w = new WireWriter().Byte((int)MessageKind.Welcome).Byte(m.Seat).Byte(m.Seats.Count);
        foreach (var seat in m.Seats)
        {
            w.Text(seat.Name).Byte(seat.Person ? 1 : 0);
        }

        w.Byte((int)m.Kind).Int(m.Level).LongText(m.LevelText).Text(m.LevelHash).Int(m.RunSeed)
            .Byte((int)m.Difficulty).Byte(m.TrucksReturn ? 1 : 0).Int(m.FirstStep).Int(m.Framed).Int(m.History.Count);
        foreach (var c in m.History)
        {
            Put(w, c);
        }

        return w.ToArray();
    }

    public static byte[] Encode(Orders m)
    {
        var w = new WireWriter().Byte((int)MessageKind.Orders).Byte(m.Seat).Int(m.UpTo).Byte(m.Taps.Count);
        foreach (var c in m.Taps)
        {
            w.Int(c.Step).Short(c.X).Short(c.Z);
        }

        return w.ToArray();
    }

    public static byte[] Encode(Frame m)
    {
        var w = new WireWriter().Byte((int)MessageKind.Frame).Int(m.From).Int(m.To).Short(m.Commands.Count);
        foreach (var c in m.Commands)
        {
            Put(w, c);
        }

        return w.ToArray();
    }

    public static byte[] Encode(HashReport m) => new WireWriter().Byte((int)MessageKind.Hash).Int(m.Step).Long(m.Hash).ToArray();

    public static byte[] Encode(Stop m) => new WireWriter().Byte((int)MessageKind.Stop).Byte((int)m.Reason).Int(m.Step).Byte(m.Seat).ToArray();

    public static byte[] Encode(Pause m) => new WireWriter().Byte((int)MessageKind.Pause).Byte(m.Seat).Byte(m.On ? 1 : 0).Byte(m.Left).ToArray();

    /// <summary>The message in <paramref name="data"/>, or null with <paramref name="error"/> saying why it was refused.</summary>
    public static object? Decode(ReadOnlySpan<byte> data, out string? error)
    {
        if (data.Length == 0)
        {
            error = "an empty message";
            return null;
        }

        if (data.Length > MaxMessageBytes)
        {
            error = "a message of " + data.Length + " bytes, longer than " + MaxMessageBytes;
            return null;
        }

        var r = new WireReader(data);
        object? message = (MessageKind)r.Byte() switch
        {
            MessageKind.Hello => ReadHello(ref r),
            MessageKind.Welcome => ReadWelcome(ref r),
            MessageKind.Orders => ReadOrders(ref r),
            MessageKind.Frame => ReadFrame(ref r),
            MessageKind.Hash => new HashReport(r.Within(r.Int(), 1, MaxStep, "the hash's step"), r.Long()),
            MessageKind.Stop => new Stop((StopReason)r.Within(r.Byte(), 0, 1, "the stop's reason"), r.Within(r.Int(), 0, MaxStep, "the stop's step"), r.Within(r.Byte(), 0, Palette.MaxPlayers, "the stop's seat")),
            MessageKind.Pause => new Pause(r.Within(r.Byte(), 0, Palette.MaxPlayers - 1, "the pause's seat"), r.Within(r.Byte(), 0, 1, "pause or resume") == 1, r.Within(r.Byte(), 0, PauseBook.PausesEach, "the pauses left")),
            _ => null,
        };
        if (message == null)
        {
            r.Fail("an unknown kind of message " + data[0]);
        }

        error = r.End();
        return error == null ? message : null;
    }

    private static Hello ReadHello(ref WireReader r) =>
        new(r.Short(), r.Text(MaxVersion, "the version"), Name(ref r));

    private static string Name(ref WireReader r)
    {
        var name = r.Text(MaxName, "the name");
        if (r.Failed == null && name.Trim().Length == 0)
        {
            r.Fail("an empty name");
        }

        return name;
    }

    private static Welcome? ReadWelcome(ref WireReader r)
    {
        int seat = r.Within(r.Byte(), 0, Palette.MaxPlayers - 1, "the seat");
        int count = r.Within(r.Byte(), 1, Palette.MaxPlayers, "the count of seats");
        var seats = new List<SeatInfo>();
        for (int i = 0; i < count && r.Failed == null; i++)
        {
            seats.Add(new SeatInfo(r.Text(MaxName, "a seat's name"), r.Within(r.Byte(), 0, 1, "a seat's holder") == 1));
        }

        var kind = (LevelKind)r.Within(r.Byte(), 0, 2, "the kind of level");
        int level = r.Int();
        string text = r.LongText(MaxLevelText, "the level's text");
        string hash = r.Text(MaxHash, "the level's hash");
        int seed = r.Int();
        var difficulty = (Difficulty)r.Within(r.Byte(), 0, (int)Difficulty.Expert, "the difficulty");
        bool trucksReturn = r.Within(r.Byte(), 0, 1, "trucks return") == 1;
        int first = r.Within(r.Int(), 1, MaxStep, "the first step");
        int framed = r.Within(r.Int(), 0, MaxStep, "the steps agreed");
        int history = r.Within(r.Int(), 0, MaxHistory, "the count of commands");
        if (history > r.Left / CommandBytes)
        {
            r.Fail("the message is cut short: " + history + " commands announced");
        }

        var commands = new List<GameCommand>();
        for (int i = 0; i < history && r.Failed == null; i++)
        {
            var c = Get(ref r);
            if (commands.Count > 0 && c.Step < commands[^1].Step)
            {
                r.Fail("the commands are out of step order at " + c.Step);
            }

            commands.Add(c);
        }

        if (r.Failed == null && (commands.Count > 0 && commands[^1].Step > framed || first <= framed))
        {
            r.Fail("a history past step " + framed + ", or a seat back at step " + first);
        }

        if (r.Failed == null && seat >= count)
        {
            r.Fail("seat " + seat + " of " + count);
        }

        if (r.Failed == null && kind == LevelKind.Own && text.Length == 0)
        {
            r.Fail("an own level without its text");
        }

        return r.Failed != null ? null : new Welcome(seat, seats, kind, level, text, hash, seed, difficulty, trucksReturn, first, framed, commands);
    }

    private static Orders? ReadOrders(ref WireReader r)
    {
        int seat = r.Within(r.Byte(), 0, Palette.MaxPlayers - 1, "the seat");
        int upTo = r.Within(r.Int(), 0, MaxStep, "the last step");
        int count = r.Within(r.Byte(), 0, MaxTapsPerOrders, "the count of taps");
        var taps = new List<GameCommand>();
        for (int i = 0; i < count && r.Failed == null; i++)
        {
            int step = r.Within(r.Int(), 1, MaxStep, "a tap's step");
            var tap = GameCommand.Tap(step, r.Short(), r.Short(), seat);
            if (r.Failed == null && (step > upTo || (taps.Count > 0 && step < taps[^1].Step)))
            {
                r.Fail("a tap at step " + step + " out of order or past step " + upTo);
            }

            taps.Add(tap);
        }

        return r.Failed != null ? null : new Orders(seat, upTo, taps);
    }

    private static Frame? ReadFrame(ref WireReader r)
    {
        int from = r.Within(r.Int(), 1, MaxStep, "the first step");
        int to = r.Within(r.Int(), 1, MaxStep, "the last step");
        int count = r.Within(r.Short(), 0, MaxFrameCommands, "the count of commands");
        if (r.Failed == null && (to < from || to - from >= MaxFrameSteps))
        {
            r.Fail("a frame of steps " + from + " to " + to);
        }

        var commands = new List<GameCommand>();
        for (int i = 0; i < count && r.Failed == null; i++)
        {
            var c = Get(ref r);
            if (r.Failed == null && (c.Step < from || c.Step > to || (commands.Count > 0 && c.Step < commands[^1].Step)))
            {
                r.Fail("a command at step " + c.Step + " out of order or outside steps " + from + " to " + to);
            }

            commands.Add(c);
        }

        return r.Failed != null ? null : new Frame(from, to, commands);
    }

    private const int CommandBytes = 10;

    private static void Put(WireWriter w, GameCommand c) =>
        w.Int(c.Step).Byte(c.Seat).Byte(c.Kind == CommandKind.Seat ? 1 : 0)
            .Short(c.Kind == CommandKind.Seat ? (c.On ? 1 : 0) : c.X).Short(c.Kind == CommandKind.Seat ? 0 : c.Z);

    private static GameCommand Get(ref WireReader r)
    {
        int step = r.Within(r.Int(), 1, MaxStep, "a command's step");
        int seat = r.Within(r.Byte(), 0, Palette.MaxPlayers - 1, "a command's seat");
        int kind = r.Within(r.Byte(), 0, 1, "a command's kind");
        int a = r.Short();
        int b = r.Short();
        if (kind == 1)
        {
            r.Within(a, 0, 1, "a seat's holder");
            return GameCommand.SeatTaken(step, seat, a == 1);
        }

        return GameCommand.Tap(step, a, b, seat);
    }
}
