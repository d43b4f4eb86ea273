using System.Diagnostics;
using LiteNetLib;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// Joins a game together without a window: calls the host (and nothing else), takes the seat and the level it is
/// given (a shipped level checked by its file's hash, a grown board by the hash of what it grows, a level sent as
/// its text by that text's hash), then steps the level with everyone as the host's frames allow. A host that
/// refuses says why; so does a level that fails its check, to both sides.
/// </summary>
public sealed class TogetherJoin : ITogetherRun
{
    public const int WaitForWelcomeMs = 30_000;

    private readonly Link link;
    private readonly NetPeer host;
    private readonly Stopwatch playing = Stopwatch.StartNew();
    private readonly GameSession session;
    private readonly SeatPlay play;
    private Stop? stop;
    private bool hostGone;
    private string? pausedBy;

    private TogetherJoin(Call call, GameSession session, bool autoplay, TextWriter say)
    {
        link = call.Link;
        host = call.Host;
        this.session = session;
        Errors = say;
        var welcome = call.Welcome;
        session.PracticeOverride = false;
        session.DifficultyOverride = welcome.Difficulty;
        Modules.Storage.SetValue(StorageIds.TrucksReturnHome, welcome.TrucksReturn);
        session.BeforeStep = null;
        session.Step();
        Errors.WriteLine("Gravelhold: joined \"" + global::Level.Instance.Name + "\" at seat " + welcome.Seat + ".");

        var lockstep = new Lockstep(welcome.Seat, covered: welcome.FirstStep - 1, framed: welcome.Framed)
        {
            Send = orders => link.Send(host, Messages.Encode(orders)),
        };
        play = new SeatPlay(session, lockstep, welcome.Seats, autoplay, Errors)
        {
            Hashed = (step, hash) => link.Send(host, Messages.Encode(new HashReport(step, hash))),
            BendAt = call.BendHashAt,
        };
        foreach (var command in welcome.History)
        {
            play.Apply(command);
        }

        foreach (var frame in call.Early)
        {
            Dropped(play.Lockstep.Take(frame, play.Apply));
        }

        call.Early.Clear();
    }

    private TextWriter Errors { get; }

    public int? Over { get; private set; }

    public bool MayStep => Over == null && play.Lockstep.MayStep(session.LevelStep);

    public bool Paused => pausedBy != null;

    public string? Status => pausedBy != null && Over == null ? "Paused by " + pausedBy + " \u2013 Space resumes." : null;

    public static int Run(GravelholdGame outer, HostBackends backends)
    {
        using var call = Connect(outer.Options, outer.Errors, out int code);
        if (call == null)
        {
            return code;
        }

        using var game = new GravelholdGame(call.Start) { Output = outer.Output, Errors = outer.Errors };
        var join = new TogetherJoin(call, game.Start(backends), outer.Options.Autoplay, outer.Errors);
        while (true)
        {
            join.Pump(headless: true);
            if (join.Over != null)
            {
                return join.Over.Value;
            }

            join.play.StepAgreed(64);
        }
    }

    /// <summary>A game joined from a window, on the session the window's game started with the host's level.</summary>
    public static TogetherJoin ForWindow(Call call, GameSession session, bool autoplay, TextWriter notices) => new(call, session, autoplay, notices);

    /// <summary>The link stays the call's: it is closed with it.</summary>
    public void Dispose()
    {
    }

    public void Pump(bool headless = false)
    {
        if (Over != null)
        {
            return;
        }

        link.Drain(OnEvent, headless ? 1 : 0);
        if (stop != null)
        {
            var line = stop.Reason == StopReason.Parted
                ? TogetherHost.PartedLine(stop.Step, play.NameOf(stop.Seat), stop.Seat)
                : "Gravelhold: the host closed the game.";
            Errors.WriteLine(line);
            Together.SaveReplay(session, session.Recording, "stopped: the game parted at step " + stop.Step, Errors);
            Over = 1;
            return;
        }

        if (session.LastResult != null)
        {
            Together.SaveReplay(session, session.LastReplay, null, Errors);
            Errors.WriteLine(Together.Traffic(link, playing.Elapsed));
            link.Flush(1000);
            link.Disconnect(host);
            Over = 0;
            return;
        }

        if (hostGone)
        {
            Errors.WriteLine("Gravelhold: the host left at step " + session.LevelStep + "; the game cannot go on without it.");
            Together.SaveReplay(session, session.Recording, "stopped: the host left at step " + session.LevelStep, Errors);
            Over = 1;
            return;
        }

        play.Lockstep.Measured(link.RoundTripMs(host));
        play.Lockstep.Cover(session.LevelStep);
    }

    public void AskPause(bool on)
    {
        if (Over == null)
        {
            link.Send(host, Messages.Encode(new Pause(play.Lockstep.Seat, on, 0)));
        }
    }

    /// <summary>
    /// Calls the host (and nothing else) and waits for its welcome; the options that play its level here, or null
    /// with the exit code when the host refuses, does not answer or sends a level that fails its check.
    /// </summary>
    public static Call? Connect(LaunchOptions options, TextWriter errors, out int code)
    {
        code = 1;
        var call = new Call(options);
        var address = call.Options.Address!;
        var host = call.Link.Call(address, Messages.Encode(new Hello(Messages.Protocol, GameVersion.Text, call.Options.Name ?? "player")));
        if (host == null)
        {
            errors.WriteLine("Gravelhold: the network cannot be opened on this machine.");
            call.Dispose();
            return null;
        }

        call.Host = host;
        var wait = Stopwatch.StartNew();
        while (call.Welcome == null && call.Refusal == null && wait.ElapsedMilliseconds < WaitForWelcomeMs)
        {
            call.Link.Drain(call.Waiting, 5);
        }

        if (call.Welcome == null)
        {
            errors.WriteLine("Gravelhold: " + (call.Refusal ?? "no game answered at " + address + " within " + WaitForWelcomeMs / 1000 + " s") + ".");
            call.Dispose();
            return null;
        }

        var start = Level(options, call.Welcome, out string? fault);
        if (start == null)
        {
            errors.WriteLine("Gravelhold: " + fault);
            call.Link.Disconnect(host, Together.Reason("the joiner refused the level: " + fault));
            call.Link.Flush(500);
            call.Dispose();
            return null;
        }

        call.Start = start;
        code = 0;
        return call;
    }

    /// <summary>A joiner's call to its host until the welcome: the link, the seat and level it was given, the frames that came with it.</summary>
    public sealed class Call : IDisposable
    {
        internal Call(LaunchOptions options)
        {
            Options = options.Together!;
            Link = Link.For(Options);
        }

        public TogetherOptions Options { get; }

        public Link Link { get; }

        public NetPeer Host { get; internal set; } = null!;

        public Welcome Welcome { get; private set; } = null!;

        /// <summary>The host's level as this machine plays it.</summary>
        public LaunchOptions Start { get; internal set; } = null!;

        public List<Frame> Early { get; } = new();

        public int BendHashAt => Options.BendHashAt;

        internal string? Refusal { get; private set; }

        public void Dispose() => Link.Dispose();

        internal void Waiting(LinkEvent e)
        {
            switch (e)
            {
                case PeerLeft left when left.Gone == Host:
                    Refusal ??= RefusalOf(left, Options.Address!);
                    break;
                case PeerSent sent when sent.From == Host:
                    var message = Messages.Decode(sent.Data, out string? error);
                    if (message is Welcome w && Welcome == null)
                    {
                        Welcome = w;
                    }
                    else if (message is Frame frame && Welcome != null)
                    {
                        // Frames follow the welcome at once; they wait while this machine builds the level.
                        Early.Add(frame);
                    }
                    else
                    {
                        Dropped(error ?? "a " + message!.GetType().Name + " message where none is due");
                    }

                    break;
            }
        }
    }

    private void OnEvent(LinkEvent e)
    {
        switch (e)
        {
            case PeerLeft left when left.Gone == host:
                hostGone = true;
                break;
            case PeerSent sent when sent.From == host:
                Received(sent.Data);
                break;
        }
    }

    private void Received(byte[] data)
    {
        var message = Messages.Decode(data, out string? error);
        switch (message)
        {
            case Frame frame:
                Dropped(play.Lockstep.Take(frame, play.Apply));
                break;
            case Pause pause:
                pausedBy = pause.On ? play.NameOf(pause.Seat) : null;
                Errors.WriteLine(PauseBook.Told(play.NameOf(pause.Seat), pause));
                break;
            case Stop s:
                stop = s;
                break;
            default:
                Dropped(error ?? "a " + message!.GetType().Name + " message where none is due");
                break;
        }
    }

    private static void Dropped(string? why)
    {
        if (why != null)
        {
            Log.Warning("Gravelhold: dropped a message from the host: " + why + ".");
        }
    }

    private static string RefusalOf(PeerLeft left, System.Net.IPEndPoint address)
    {
        if (left.Data.Length > 0)
        {
            var r = new WireReader(left.Data);
            var reason = r.Text(255, "the reason");
            if (r.End() == null)
            {
                return "the host refused to let you in: " + reason;
            }
        }

        return left.Reason == DisconnectReason.ConnectionFailed
            ? "no game answered at " + address
            : "the host closed the connection (" + left.Reason + ")";
    }

    /// <summary>The options that play the host's level on this machine, or null with the reason it fails its check.</summary>
    private static LaunchOptions? Level(LaunchOptions options, Welcome w, out string? fault)
    {
        fault = null;
        var mine = options with { Together = null, Seed = w.RunSeed, Difficulty = w.Difficulty, Level = null, Generate = null, LevelFile = null };
        switch (w.Kind)
        {
            case LevelKind.Generated:
                if (Replay.HashOf(GeneratedBoard.MapText(w.Level)) != w.LevelHash)
                {
                    fault = "the board grown from seed " + w.Level + " differs from the host's (another version grows it otherwise).";
                    return null;
                }

                return mine with { Generate = w.Level };
            case LevelKind.Own:
                if (Replay.HashOf(w.LevelText) != w.LevelHash)
                {
                    fault = "the level the host sent does not match its hash; it is not played.";
                    return null;
                }

                var report = LevelFile.Inspect(w.LevelText, "the host's level");
                if (!report.Playable)
                {
                    fault = "the level the host sent has faults: " + report.Faults[0];
                    return null;
                }

                // Kept among the player's own levels, under a name this machine chooses (nothing the host sent
                // names a file here), so the game's replay finds it by its hash.
                var path = OwnLevels.Save("together-" + w.LevelHash[^12..] + ".txt", w.LevelText, out string problem);
                if (path == null)
                {
                    fault = "the level the host sent cannot be kept: " + problem;
                    return null;
                }

                return mine with { LevelFile = path };
            default:
                var sources = LevelSource.In(LevelLibrary.ShippedDirectory);
                if (w.Level < 0 || w.Level >= sources.Length || sources[w.Level].Hash != w.LevelHash)
                {
                    fault = "the host's level " + (w.Level + 1) + " differs from this machine's copy (" + (w.Level >= 0 && w.Level < sources.Length ? sources[w.Level].FileName : "none") + "); both need the same version.";
                    return null;
                }

                return mine with { Level = w.Level + 1 };
        }
    }
}
