using System.Diagnostics;
using LiteNetLib;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// Hosts a game together without a window: opens the port, lets in as many people as asked (refusing another
/// version at the door, with the reason on both sides), seats them, then frames every seat's orders and steps
/// the level with everyone. A seat whose person leaves or times out passes to its computer from the next step;
/// the same name may come back to it. The host compares every machine's state hash and stops the game on a
/// difference, naming the step.
/// </summary>
public sealed class TogetherHost : ITogetherRun
{
    /// <summary>How long a headless host waits for its players before it gives up.</summary>
    public const int WaitForPlayersMs = 60_000;

    /// <summary>How long the host stays up after its game ended, so every joiner gets the last frames.</summary>
    public const int LingerMs = 10_000;

    /// <summary>How long the game waits for a connected seat that sends nothing before its computer takes over.</summary>
    public const int StallMs = 10_000;

    private const int WarningsASecond = 10;

    private readonly GravelholdGame game;
    private readonly TogetherOptions options;
    private readonly Link link;
    private readonly FloodGate flood = new();
    private readonly Dictionary<NetPeer, Guest> guests = new();
    private readonly Stopwatch wait = new();
    private readonly Stopwatch linger = new();
    private readonly Stopwatch stalled = new();
    private readonly Stopwatch playing = new();
    private GameSession session = null!;
    private HostTable? table;
    private SeatPlay? play;
    private PauseBook? pauses;
    private (int Step, int Seat)? parted;
    private LocalGames.Announcer? announcer;
    private string levelName = string.Empty;
    private (LevelKind Kind, int Level, string Text, string Hash) described;
    private bool trucksReturn;
    private Difficulty difficulty;
    private int arrivals;
    private int framed;
    private bool ended;

    private TogetherHost(GravelholdGame game, Link link, TextWriter say)
    {
        this.game = game;
        this.link = link;
        Errors = say;
        options = game.Options.Together!;
    }

    /// <summary>Where what happens to the game is said: standard error, and in a window the banner too.</summary>
    private TextWriter Errors { get; }

    /// <summary>The people the game waits for, the host among them when it plays a seat.</summary>
    private int People => options.Players;

    private bool HostPlays => !game.Options.Headless || game.Options.Autoplay;

    /// <summary>Set once the game together is over on this machine (ended, parted or failed to open), with its exit code.</summary>
    public int? Over { get; private set; }

    public bool MayStep => Over == null && play != null && play.Lockstep.MayStep(session.LevelStep);

    public bool Paused => pauses?.Paused == true;

    public string? Status =>
        Over != null || table == null ? null
        : play == null ? "Waiting for players on port " + options.Port + ": " + (Seated() + (HostPlays ? 1 : 0)) + " of " + People + " here."
        : Paused ? "Paused by " + play.NameOf(pauses!.PausedBy) + " \u2013 Space resumes."
        : null;

    public static int Run(GravelholdGame game, HostBackends backends)
    {
        using var link = Link.For(game.Options.Together!);
        var host = new TogetherHost(game, link, game.Errors);
        host.session = game.Start(backends);
        int? failed = host.Open();
        if (failed != null)
        {
            return failed.Value;
        }

        while (true)
        {
            host.Pump(headless: true);
            if (host.Over != null)
            {
                return host.Over.Value;
            }

            host.play?.StepAgreed(64);
        }
    }

    /// <summary>A game together hosted from a window: opened at once, then pumped once a displayed frame.</summary>
    public static TogetherHost ForWindow(GravelholdGame game, GameSession session, TogetherNotices notices)
    {
        var host = new TogetherHost(game, Link.For(game.Options.Together!), notices) { session = session };
        host.Over = host.Open();
        return host;
    }

    public void Dispose()
    {
        announcer?.Dispose();
        link.Dispose();
    }

    /// <summary>Starts the level, opens the port and the book; the exit code when it cannot.</summary>
    private int? Open()
    {
        session.PracticeOverride = false;
        trucksReturn = Modules.Storage.GetValue(StorageIds.TrucksReturnHome, true);
        difficulty = game.Options.Difficulty ?? Difficulties.Stored;
        session.DifficultyOverride = difficulty;

        // The level's first step starts it; it takes no orders, so every machine runs it alone.
        session.BeforeStep = null;
        session.Step();
        var level = Level.Instance;
        if (!level.IsAlive())
        {
            Errors.WriteLine("Gravelhold: the level could not be started; the errors above say why.");
            return GravelholdGame.BadContent;
        }

        if (level.players.Length < People)
        {
            Errors.WriteLine("Gravelhold: \"" + level.Name + "\" has " + level.players.Length + " seats; a game of " + People + " people needs a level with as many bases.");
            return LaunchCommandLine.BadCommandLine;
        }

        if (!link.Listen(options.Port))
        {
            Errors.WriteLine("Gravelhold: port " + options.Port + " cannot be opened (another program may use it).");
            return GravelholdGame.BadContent;
        }

        // Until the game starts a click is nobody's order: applied here alone it would part this board from the rest.
        session.Relay = _ => { };
        described = Describe();
        if (System.Text.Encoding.UTF8.GetByteCount(described.Text) > Messages.MaxLevelText)
        {
            Errors.WriteLine("Gravelhold: the level file is longer than the " + Messages.MaxLevelText / 1024 + " KB a game together sends; it cannot be hosted.");
            return GravelholdGame.BadContent;
        }

        Errors.WriteLine("Gravelhold: hosting \"" + level.Name + "\" on port " + options.Port + " for " + People + " people; waiting for them to join.");
        table = new HostTable(level.players.Length, level.width, level.depth);
        levelName = level.Name;
        if (options.Announce != null)
        {
            announcer = new LocalGames.Announcer(options.Announce);
        }

        pauses = new PauseBook(level.players.Length);
        wait.Start();
        return null;
    }

    /// <summary>
    /// One turn of the host's work: lets people in until the game starts, then frames every seat's orders
    /// (none while paused), drops silent seats and watches the hashes. The steps themselves run elsewhere: in
    /// a loop headless, at 1× in a window.
    /// </summary>
    public void Pump(bool headless = false)
    {
        if (Over != null || table == null)
        {
            return;
        }

        if (play == null)
        {
            if (wait.ElapsedMilliseconds > WaitForPlayersMs && headless)
            {
                Errors.WriteLine("Gravelhold: nobody else joined within " + WaitForPlayersMs / 1000 + " s; the game is off.");
                Over = 1;
                return;
            }

            link.Drain(e => OnEvent(e, started: false), headless ? 5 : 0);
            announcer?.Tell(() => LocalGames.Encode(options.Port, options.Name ?? "host", levelName, Seated() + (HostPlays ? 1 : 0), People));
            if (Seated() >= People - (HostPlays ? 1 : 0))
            {
                Begin();
                announcer?.Dispose();
                announcer = null;
                stalled.Start();
                playing.Start();
                framed = table.Framed;
            }

            return;
        }

        link.Drain(e => OnEvent(e, started: true), headless ? 1 : 0);
        if (table.Framed != framed || session.LastResult != null || Paused)
        {
            framed = table.Framed;
            stalled.Restart();
        }
        else if (stalled.ElapsedMilliseconds > StallMs)
        {
            DropSilent();
            stalled.Restart();
        }

        if (parted != null)
        {
            Over = StopParted(parted.Value);
            return;
        }

        if (session.LastResult == null)
        {
            play.Lockstep.Measured(guests.Values.Where(g => g.Seat >= 0).Select(g => link.RoundTripMs(g.Peer)).DefaultIfEmpty(0).Max());
            play.Lockstep.Cover(session.LevelStep);
            var frame = Paused ? null : table.TryFrame(session.LevelStep + Lockstep.MaxDelay);
            if (frame != null)
            {
                var bytes = Messages.Encode(frame);
                foreach (var guest in guests.Values.Where(g => g.Seat >= 0 && g.Welcomed))
                {
                    link.Send(guest.Peer, bytes);
                }

                play.Lockstep.Take(frame, play.Apply);
            }
        }
        else if (!ended)
        {
            ended = true;
            foreach (var guest in guests.Values.Where(g => g.Seat >= 0))
            {
                Log.Info("Gravelhold: round trip to " + guest.Name + " " + link.RoundTripMs(guest.Peer) + " ms.");
            }

            SaveReplay(session.LastReplay, null);
            Errors.WriteLine(Together.Traffic(link, playing.Elapsed));
            linger.Start();
        }
        else if (!guests.Values.Any(g => g.Seat >= 0) || linger.ElapsedMilliseconds > LingerMs)
        {
            link.Flush(1000);
            Over = 0;
        }
    }

    /// <summary>This machine's player pauses or resumes, by the same rule as everyone's.</summary>
    public void AskPause(bool on)
    {
        if (play != null && Over == null && HostPlays)
        {
            AskedPause(0, on);
        }
    }

    private int Seated() => guests.Values.Count(g => g.Joined);

    private void Begin()
    {
        int next = 0;
        string hostName = options.Name ?? "host";
        if (HostPlays)
        {
            table!.Seats[0].Name = hostName;
            table.Seats[0].Person = true;
            table.Seats[0].Held = true;
            table.Seats[0].Covered = 1;
            next = 1;
        }

        foreach (var guest in guests.Values.Where(g => g.Joined).OrderBy(g => g.Order))
        {
            guest.Seat = next++;
            if (guest.Seat == 0)
            {
                table!.Seats[0].Name = guest.Name;
                table.Seats[0].Person = true;
                table.Seats[0].Held = true;
            }
            else
            {
                table!.Seat(guest.Seat, guest.Name);
            }

            table.Seats[guest.Seat].Covered = 1;
        }

        var seats = SeatList();
        foreach (var guest in guests.Values.Where(g => g.Seat >= 0))
        {
            link.Send(guest.Peer, Messages.Encode(new Welcome(guest.Seat, seats, described.Kind, described.Level, described.Text, described.Hash,
                session.RunSeed, difficulty, trucksReturn, 2, 1, Array.Empty<GameCommand>())));
            Errors.WriteLine("Gravelhold: " + guest.Name + " plays seat " + guest.Seat + ".");
        }

        var lockstep = new Lockstep(HostPlays ? 0 : -1, covered: 1, framed: 1) { Silent = !HostPlays };
        lockstep.Send = orders => table!.Accept(0, orders);
        play = new SeatPlay(session, lockstep, seats, HostPlays && game.Options.Autoplay, Errors)
        {
            Hashed = (step, hash) => parted ??= table!.Own(step, hash),
        };
    }

    /// <summary>A seat asks to pause or resume: refused with the reason, or done and told to everyone.</summary>
    private void AskedPause(int seat, bool on)
    {
        var refused = pauses!.Ask(seat, on);
        if (refused != null)
        {
            if (seat == 0)
            {
                Errors.WriteLine("Gravelhold: " + refused + ".");
            }
            else
            {
                guests.Values.FirstOrDefault(g => g.Seat == seat)?.Refused("a pause: " + refused);
            }

            return;
        }

        var told = new Pause(seat, on, pauses.Left(seat));
        var bytes = Messages.Encode(told);
        foreach (var guest in guests.Values.Where(g => g.Seat >= 0 && g.Welcomed))
        {
            link.Send(guest.Peer, bytes);
        }

        Errors.WriteLine(PauseBook.Told(play!.NameOf(seat), told));
    }

    /// <summary>A seat whose person is connected but sends nothing holds everyone up: its computer takes over.</summary>
    private void DropSilent()
    {
        foreach (var guest in guests.Values.Where(g => g.Seat >= 0 && table!.Seats[g.Seat].Person && table.Seats[g.Seat].Covered <= table.Framed).ToArray())
        {
            int from = table!.Drop(guest.Seat);
            Errors.WriteLine("Gravelhold: " + guest.Name + " (seat " + guest.Seat + ") sent no orders for " + StallMs / 1000 + " s; a computer plays the seat from step " + from + ".");
            link.Disconnect(guest.Peer, Together.Reason("you sent no orders for " + StallMs / 1000 + " s; a computer plays your seat"));
        }
    }

    private int StopParted((int Step, int Seat) at)
    {
        foreach (var guest in guests.Values.Where(g => g.Seat >= 0))
        {
            link.Send(guest.Peer, Messages.Encode(new Stop(StopReason.Parted, at.Step, at.Seat)));
        }

        Errors.WriteLine(PartedLine(at.Step, play!.NameOf(at.Seat), at.Seat));
        SaveReplay(session.Recording, "stopped: the game parted at step " + at.Step);
        link.Flush(2000);
        return 1;
    }

    public static string PartedLine(int step, string name, int seat) =>
        "Gravelhold: the game parted at step " + step + ": the state of " + name + " (seat " + seat + ") differs from the host's there; the game stops, and each machine keeps its replay.";

    private void SaveReplay(Replay? replay, string? stopped) => Together.SaveReplay(session, replay, stopped, Errors);

    private void OnEvent(LinkEvent e, bool started)
    {
        switch (e)
        {
            case PeerAsks ask:
                Ask(ask, started);
                break;
            case PeerJoined joined when guests.TryGetValue(joined.Joined, out var guest):
                guest.Joined = true;
                if (started && guest.Seat >= 0)
                {
                    WelcomeBack(guest);
                }

                break;
            case PeerLeft left when guests.Remove(left.Gone, out var gone):
                // Leaving once the level has ended is how a game together ends.
                if (gone.Seat >= 0 && table!.Seats[gone.Seat].Person && session.LastResult == null)
                {
                    int from = table.Drop(gone.Seat);
                    Errors.WriteLine("Gravelhold: " + gone.Name + " (seat " + gone.Seat + ") " + (left.Reason == DisconnectReason.Timeout ? "timed out" : "left")
                        + "; a computer plays the seat from step " + from + ".");
                }

                break;
            case PeerSent sent:
                Received(sent);
                break;
        }
    }

    private void Ask(PeerAsks ask, bool started)
    {
        var address = ask.Request.RemoteEndPoint.Address;
        if (!flood.Admit(address, out bool warn))
        {
            if (warn)
            {
                Log.Warning("Gravelhold: too many calls from " + address + "; they are dropped.");
            }

            ask.Request.Reject();
            return;
        }

        var hello = Messages.Decode(ask.Data, out string? error) as Hello;
        string? refusal = hello == null ? "the call is no game's (" + (error ?? "another message") + ")"
            : hello.Protocol != Messages.Protocol || hello.Version != GameVersion.Text
                ? "this host runs Gravelhold " + GameVersion.Text + " (protocol " + Messages.Protocol + "), and you run " + hello.Version + " (protocol " + hello.Protocol + "); both need the same version"
            : null;
        int rejoin = -1;
        if (refusal == null && started)
        {
            rejoin = table!.SeatLeftBy(hello!.Name);
            if (rejoin < 0)
            {
                refusal = "the game has started; only a player who left it may rejoin, by the same name";
            }
            else if (table.History.Count > Messages.MaxHistory)
            {
                refusal = "the game has gone on too long to send it all again; it cannot be rejoined";
                rejoin = -1;
            }
        }
        else if (refusal == null && guests.Values.Any(g => g.Name == hello!.Name))
        {
            refusal = "the name \"" + hello!.Name + "\" is taken in this game; choose another";
        }
        else if (refusal == null && guests.Count >= People - (HostPlays ? 1 : 0))
        {
            refusal = "the game is full";
        }

        if (refusal != null)
        {
            Errors.WriteLine("Gravelhold: refused a player from " + address + ": " + refusal + ".");
            ask.Request.Reject(Together.Reason(refusal));
            return;
        }

        var peer = ask.Request.Accept();
        var guest = new Guest(peer, hello!.Name, arrivals++);
        if (rejoin >= 0)
        {
            // Frames wait until the rejoining seat has its welcome with everything before them.
            guest.Seat = rejoin;
            guest.Welcomed = false;
        }

        guests[peer] = guest;
    }

    private void WelcomeBack(Guest guest)
    {
        int from = table!.Rejoin(guest.Seat);
        var seats = SeatList();
        link.Send(guest.Peer, Messages.Encode(new Welcome(guest.Seat, seats, described.Kind, described.Level, described.Text, described.Hash,
            session.RunSeed, difficulty, trucksReturn, from, table.Framed, table.History.ToArray())));
        guest.Welcomed = true;
        Errors.WriteLine("Gravelhold: " + guest.Name + " rejoins seat " + guest.Seat + "; theirs again from step " + from + ".");
    }

    private void Received(PeerSent sent)
    {
        if (!flood.Admit(sent.From.Address, out bool warn))
        {
            if (warn)
            {
                Log.Warning("Gravelhold: too many messages from " + sent.From.Address + "; the excess is dropped.");
            }

            return;
        }

        if (!guests.TryGetValue(sent.From, out var guest) || guest.Seat < 0 || table == null)
        {
            Log.Warning("Gravelhold: a message from " + sent.From.Address + ", who holds no seat; dropped.");
            return;
        }

        var message = Messages.Decode(sent.Data, out string? error);
        switch (message)
        {
            case Orders orders:
                guest.Refused(table.Accept(guest.Seat, orders));
                break;
            case Pause pause when pause.Seat == guest.Seat:
                AskedPause(guest.Seat, pause.On);
                break;
            case HashReport report:
                var differs = table.Report(guest.Seat, report, out string? refused);
                parted ??= differs;
                guest.Refused(refused);
                break;
            default:
                guest.Refused(error ?? "a " + message!.GetType().Name + " message, which only the host sends");
                break;
        }
    }

    private SeatInfo[] SeatList() => table!.Seats.Select(s => new SeatInfo(s.Name, s.Person)).ToArray();

    /// <summary>How the level reaches a joiner: its number, the seed it grows from, or its own text, each with the hash it is checked by.</summary>
    private (LevelKind Kind, int Level, string Text, string Hash) Describe()
    {
        var controller = World.FindFirst<Gravelhold>();
        if (game.OwnStart != null)
        {
            return (LevelKind.Own, 0, LevelFile.ReadText(game.Options.LevelFile!), game.OwnStart.Source.Hash);
        }

        if (game.Options.Generate is int seed)
        {
            return (LevelKind.Generated, seed, string.Empty, Replay.HashOf(GeneratedBoard.MapText(seed)));
        }

        int number = session.LevelNumber;
        var sources = LevelSource.In(LevelLibrary.ShippedDirectory);
        int index = controller != null ? Gravelhold.TemplateIndex(number, sources.Length, controller.skipNFirstLevels) : number;
        return (LevelKind.Shipped, number, string.Empty, index < sources.Length ? sources[index].Hash : string.Empty);
    }

    private sealed class Guest
    {
        public Guest(NetPeer peer, string name, int order)
        {
            Peer = peer;
            Name = name;
            Order = order;
        }

        public NetPeer Peer { get; }

        public string Name { get; }

        public int Order { get; }

        public bool Joined { get; set; }

        public bool Welcomed { get; set; } = true;

        public int Seat { get; set; } = -1;

        private readonly Stopwatch warned = new();
        private int warnings;
        private int unsaid;

        /// <summary>Warns of a dropped message, a few a second: a peer's flood of garbage is no flood of warnings.</summary>
        public void Refused(string? why)
        {
            if (why == null)
            {
                return;
            }

            if (!warned.IsRunning || warned.ElapsedMilliseconds >= 1000)
            {
                warned.Restart();
                warnings = 0;
            }

            if (warnings++ >= WarningsASecond)
            {
                unsaid++;
                return;
            }

            Log.Warning("Gravelhold: dropped a message from " + Name + ": " + why + "." + (unsaid > 0 ? " (" + unsaid + " more were dropped unsaid.)" : string.Empty));
            unsaid = 0;
        }
    }
}
