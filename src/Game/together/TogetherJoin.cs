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
public sealed class TogetherJoin
{
    public const int WaitForWelcomeMs = 30_000;

    private readonly GravelholdGame outer;
    private readonly TogetherOptions options;
    private readonly Link link;
    private readonly List<Frame> early = new();
    private NetPeer? host;
    private Welcome? welcome;
    private string? refusal;
    private Stop? stop;
    private GameSession session = null!;
    private SeatPlay? play;
    private bool hostGone;

    private TogetherJoin(GravelholdGame outer, Link link)
    {
        this.outer = outer;
        this.link = link;
        options = outer.Options.Together!;
    }

    private TextWriter Errors => outer.Errors;

    public static int Run(GravelholdGame outer, HostBackends backends)
    {
        using var link = Link.For(outer.Options.Together!);
        return new TogetherJoin(outer, link).Play(backends);
    }

    private int Play(HostBackends backends)
    {
        var address = options.Address!;
        host = link.Call(address, Messages.Encode(new Hello(Messages.Protocol, GameVersion.Text, options.Name ?? "player")));
        if (host == null)
        {
            Errors.WriteLine("Gravelhold: the network cannot be opened on this machine.");
            return 1;
        }

        var wait = Stopwatch.StartNew();
        while (welcome == null && refusal == null && wait.ElapsedMilliseconds < WaitForWelcomeMs)
        {
            link.Drain(OnEvent, 5);
        }

        if (welcome == null)
        {
            Errors.WriteLine("Gravelhold: " + (refusal ?? "no game answered at " + address + " within " + WaitForWelcomeMs / 1000 + " s") + ".");
            return 1;
        }

        var start = Level(welcome, out string? fault);
        if (start == null)
        {
            Errors.WriteLine("Gravelhold: " + fault);
            link.Disconnect(host, Together.Reason("the joiner refused the level: " + fault));
            link.Flush(500);
            return 1;
        }

        using var game = new GravelholdGame(start) { Output = outer.Output, Errors = outer.Errors };
        session = game.Start(backends);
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
        play = new SeatPlay(session, lockstep, welcome.Seats, outer.Options.Autoplay, Errors)
        {
            Hashed = (step, hash) => link.Send(host, Messages.Encode(new HashReport(step, hash))),
            BendAt = options.BendHashAt,
        };
        foreach (var command in welcome.History)
        {
            play.Apply(command);
        }

        foreach (var frame in early)
        {
            Dropped(play.Lockstep.Take(frame, play.Apply));
        }

        early.Clear();

        return Run();
    }

    private int Run()
    {
        var playing = Stopwatch.StartNew();
        while (true)
        {
            link.Drain(OnEvent, 1);
            if (stop != null)
            {
                var line = stop.Reason == StopReason.Parted
                    ? TogetherHost.PartedLine(stop.Step, play!.NameOf(stop.Seat), stop.Seat)
                    : "Gravelhold: the host closed the game.";
                Errors.WriteLine(line);
                Together.SaveReplay(session, session.Recording, "stopped: the game parted at step " + stop.Step, Errors);
                return 1;
            }

            if (session.LastResult != null)
            {
                Together.SaveReplay(session, session.LastReplay, null, Errors);
                Errors.WriteLine(Together.Traffic(link, playing.Elapsed));
                link.Flush(1000);
                link.Disconnect(host!);
                return 0;
            }

            if (hostGone)
            {
                Errors.WriteLine("Gravelhold: the host left at step " + session.LevelStep + "; the game cannot go on without it.");
                Together.SaveReplay(session, session.Recording, "stopped: the host left at step " + session.LevelStep, Errors);
                return 1;
            }

            play!.Lockstep.Measured(link.RoundTripMs(host!));
            play.Lockstep.Cover(session.LevelStep);
            play.StepAgreed(64);
        }
    }

    private void OnEvent(LinkEvent e)
    {
        switch (e)
        {
            case PeerLeft left when left.Gone == host:
                if (welcome == null)
                {
                    refusal = Refusal(left);
                }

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
            case Welcome w when welcome == null:
                welcome = w;
                break;
            case Frame frame when play != null:
                Dropped(play.Lockstep.Take(frame, play.Apply));
                break;
            case Frame frame when welcome != null:
                // Frames follow the welcome at once; they wait while this machine builds the level.
                early.Add(frame);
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

    private string Refusal(PeerLeft left)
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
            ? "no game answered at " + options.Address
            : "the host closed the connection (" + left.Reason + ")";
    }

    /// <summary>The options that play the host's level on this machine, or null with the reason it fails its check.</summary>
    private LaunchOptions? Level(Welcome w, out string? fault)
    {
        fault = null;
        var mine = outer.Options with { Together = null, Seed = w.RunSeed, Difficulty = w.Difficulty, Level = null, Generate = null, LevelFile = null };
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
