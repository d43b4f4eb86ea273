/*
 * Runs the game program as separate processes on loopback and judges them by their exit codes,
 * printed text and replay files. Args builds a command line with a data directory under the test's
 * root, Player.Start launches it, WaitFor holds the test until standard error shows a given text,
 * and Finish waits for the end and returns an Outcome. ResultLine and ReplayPath then pick out the
 * parts to compare. Two tests take the joiner's place themselves and send messages straight to the
 * host. In each test the host must report "hosting" before anyone calls it.
 */
using Xunit;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

/// <summary>
/// Games together as players run them: a headless host and headless joiners, each its own process, on
/// 127.0.0.1 only. The level is a small one of three bases, sent to the joiners by its text.
/// </summary>
public sealed class TogetherProcessTests : IDisposable
{
    private const string ThreeCorners = TestBoards.ThreeCorners;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own root and level file.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "gh-together-" + Guid.NewGuid().ToString("N"));
    private readonly string level;

    public TogetherProcessTests()
    {
        // Among the host's own levels, where its replay finds the level again.
        Directory.CreateDirectory(Path.Combine(root, "h", "levels"));
        level = Path.Combine(root, "h", "levels", "three-corners.txt");
        File.WriteAllText(level, ThreeCorners);
    }

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already ended the
    /// processes that work in these directories.
    /// </summary>
    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// The rows are a plain link, a link with 20 ms of delay and 5 % loss, and a host that takes no
    /// seat of its own.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(20, 5, true)]
    [InlineData(0, 0, false)]
    public void Three_processes_play_the_level_to_one_result_line_and_each_replay_plays_back_to_it(int delayMs, int lossPercent, bool hostPlays)
    {
        int port = FreePort();
        // The loss is passed on only along with a delay. The second row gives "--net-delay 20
        // --net-loss 5", which all three processes receive.
        var link = delayMs > 0 ? new[] { "--net-delay", delayMs.ToString(), "--net-loss", lossPercent.ToString() } : Array.Empty<string>();

        // A host without a scripted player only serves the game: the two joiners are its people.
        var hostArgs = Args("h", "--host", port.ToString(), "--players", hostPlays ? "3" : "2", "--level-file", level, "--seed", "7", "--name", "Ana").Concat(link);
        // Args puts --autoplay on every command line, so a host that only serves has to have it
        // taken out again.
        using var host = Player.Start(hostPlays ? hostArgs : hostArgs.Where(a => a != "--autoplay"));
        host.WaitFor("hosting");
        using var bo = Player.Start(Args("b", "--join", "127.0.0.1:" + port, "--name", "Bo").Concat(link));
        using var cy = Player.Start(Args("c", "--join", "127.0.0.1:" + port, "--name", "Cy").Concat(link));

        // The processes are finished one after another, yet none stalls on a full pipe meanwhile,
        // because each Player reads its output in the background.
        var lines = new[] { host, bo, cy }.Select(p => p.Finish()).ToArray();
        foreach (var r in lines)
        {
            Assert.True(r.Code == 0, r.Describe());
        }

        var result = ResultLine(lines[0]);
        Assert.Contains("\"Three Corners\"", result);
        Assert.All(lines, r => Assert.Equal(result, ResultLine(r)));

        // Every seat's person is in each machine's replay, and each plays back headless to the line printed.
        foreach (var (r, name) in lines.Zip(new[] { "h", "b", "c" }))
        {
            var replay = ReplayPath(r);
            // Seats count from 0, so the last person sits at seat 2 of three people, or at seat 1
            // when only the two joiners play.
            Assert.Contains(hostPlays ? "seat 2 person" : "seat 1 person", File.ReadAllText(replay));
            // Each replay runs with the data directory of the machine that wrote it, so the names
            // h, b and c must stay in the order of host, bo and cy.
            var back = GameProcess.RunHeadless("--headless", "--replay", replay, "--data-dir", Path.Combine(root, name));
            Assert.True(back.ExitCode == 0, back.Errors);
            Assert.Equal(result, back.Output.Split('\n')[0].Trim());
        }
    }

    [Fact]
    public void A_killed_joiner_is_played_by_a_computer_and_the_others_end_on_one_line()
    {
        int port = FreePort();
        var slow = new[] { "--net-delay", "10" };
        using var host = Player.Start(Args("h", "--host", port.ToString(), "--players", "3", "--level-file", level, "--seed", "3", "--name", "Ana").Concat(slow));
        host.WaitFor("hosting");
        using var bo = Player.Start(Args("b", "--join", "127.0.0.1:" + port, "--name", "Bo").Concat(slow));
        using var cy = Player.Start(Args("c", "--join", "127.0.0.1:" + port, "--name", "Cy").Concat(slow));
        // The kill must come after Cy has a seat; otherwise there would be no seat for a computer
        // to take over.
        cy.WaitFor("joined");
        cy.Kill();

        var h = host.Finish();
        var b = bo.Finish();
        Assert.True(h.Code == 0 && b.Code == 0, h.Describe() + b.Describe());
        Assert.Equal(ResultLine(h), ResultLine(b));
        // The seat is matched as any digit because Bo and Cy start side by side and either may be
        // seated first. The host reports a time-out, while the other joiner is told that Cy left.
        Assert.Matches("Cy \\(seat \\d\\) timed out; a computer plays the seat from step \\d+", h.Stderr);
        Assert.Matches("Cy left seat \\d; a computer plays it from step \\d+", b.Stderr);

        // The whole game, drop included, plays back to the same line.
        var back = GameProcess.RunHeadless("--headless", "--replay", ReplayPath(b), "--data-dir", Path.Combine(root, "b"));
        Assert.Equal(ResultLine(h), back.Output.Split('\n')[0].Trim());
    }

    [Fact]
    public void A_player_who_dropped_rejoins_their_seat_by_name_and_every_machine_ends_on_one_line()
    {
        int port = FreePort();
        var slow = new[] { "--net-delay", "40" };
        using var host = Player.Start(Args("h", "--host", port.ToString(), "--players", "3", "--level-file", level, "--seed", "5", "--name", "Ana").Concat(slow));
        host.WaitFor("hosting");
        using var bo = Player.Start(Args("b", "--join", "127.0.0.1:" + port, "--name", "Bo").Concat(slow));
        using var cy = Player.Start(Args("c", "--join", "127.0.0.1:" + port, "--name", "Cy").Concat(slow));
        cy.WaitFor("joined");
        cy.Kill();
        // The host's line about the drop begins with these words, so the second Cy calls only
        // after the seat has been given up.
        host.WaitFor("Cy (seat");
        // A fresh data directory, c2, leaves the name as the only thing that links this process to
        // the earlier Cy.
        using var back = Player.Start(Args("c2", "--join", "127.0.0.1:" + port, "--name", "Cy").Concat(slow));

        var lines = new[] { host, bo, back }.Select(p => p.Finish()).ToArray();
        Assert.All(lines, r => Assert.True(r.Code == 0, r.Describe()));
        Assert.Matches("Cy rejoins seat \\d; theirs again from step \\d+", lines[0].Stderr);
        Assert.Matches("Cy is back at seat \\d from step \\d+", lines[1].Stderr);
        Assert.All(lines, r => Assert.Equal(ResultLine(lines[0]), ResultLine(r)));
    }

    [Fact]
    public void A_bent_state_hash_stops_every_machine_naming_the_step()
    {
        int port = FreePort();
        using var host = Player.Start(Args("h", "--host", port.ToString(), "--players", "2", "--level-file", level, "--seed", "3"));
        host.WaitFor("hosting");
        // Only Bo's hash is bent, at step 120, yet both sides must stop with exit code 1 and name
        // that step, on standard error and in the replay.
        using var bo = Player.Start(Args("b", "--join", "127.0.0.1:" + port, "--name", "Bo", "--bend-hash", "120"));

        var h = host.Finish();
        var b = bo.Finish();
        foreach (var r in new[] { h, b })
        {
            Assert.Equal(1, r.Code);
            Assert.Contains("the game parted at step 120: the state of Bo (seat 1) differs", r.Stderr);
            Assert.Contains("stopped: the game parted at step 120", File.ReadAllText(ReplayPath(r)));
        }
    }

    [Fact]
    public void Another_version_is_refused_at_the_door_with_the_reason_on_both_sides()
    {
        int port = FreePort();
        using var host = Player.Start(Args("h", "--host", port.ToString(), "--players", "2", "--level-file", level, "--seed", "3"));
        host.WaitFor("hosting");

        using var link = new Link();
        // The protocol number is the current one, so the refusal has to come from the version text
        // alone.
        link.Call(new IPEndPoint(IPAddress.Loopback, port), Messages.Encode(new Hello(Messages.Protocol, "0.0.1-old", "Old")));
        PeerLeft? left = null;
        var clock = Stopwatch.StartNew();
        while (left == null && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            // Keeps the first PeerLeft event and passes over others; its data carries the host's
            // reason as text.
            link.Drain(e => left ??= e as PeerLeft, 20);
        }

        Assert.NotNull(left);
        var reader = new WireReader(left!.Data);
        var reason = reader.Text(255, "reason");
        Assert.Contains("you run 0.0.1-old", reason);
        // Finish fails the test if a program is still running after two minutes, so the host is
        // ended first. Its exit code is not checked, only what it had written.
        host.Kill();
        Assert.Contains("refused a player from 127.0.0.1: this host runs Gravelhold", host.Finish().Stderr);
    }

    [Fact]
    public void Garbage_and_a_flood_from_a_seated_peer_are_dropped_with_warnings_and_the_game_goes_on()
    {
        int port = FreePort();
        using var host = Player.Start(Args("h", "--host", port.ToString(), "--players", "2", "--level-file", level, "--seed", "3"));
        host.WaitFor("hosting");

        var listener = new LiteNetLib.EventBasedNetListener();
        Welcome? welcome = null;
        // Decoding stops once a Welcome has been kept. The handler runs inside PollEvents on the
        // test's own thread, so the variable needs no lock.
        listener.NetworkReceiveEvent += (_, reader, _, _) => welcome ??= Messages.Decode(reader.GetRemainingBytes(), out _) as Welcome;
        var net = new LiteNetLib.NetManager(listener);
        net.Start();
        // This Hello carries the right protocol and version, so the peer is seated, and what it
        // sends next comes from a player the host has accepted.
        var peer = net.Connect(new IPEndPoint(IPAddress.Loopback, port), Messages.Encode(new Hello(Messages.Protocol, GameVersion.Text, "Mal")));
        var clock = Stopwatch.StartNew();
        while (welcome == null && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            net.PollEvents();
            Thread.Sleep(5);
        }

        Assert.NotNull(welcome);
        // One message for each check: an unknown kind, a cut-off Orders, orders for seat 0 sent
        // from seat 1, a tap at 99 on a board 9 wide, a Frame, a hash for a step not yet framed,
        // and a Welcome. Most of the warnings looked for at the end belong to these.
        var bad = new List<byte[]>
        {
            new byte[] { 0x7f }, new byte[] { (byte)MessageKind.Orders, 1, 2 },
            Messages.Encode(new Orders(0, 50, new[] { GameCommand.Tap(40, 1, 1, 0) })),
            Messages.Encode(new Orders(1, 50, new[] { GameCommand.Tap(40, 99, 1, 1) })),
            Messages.Encode(new Frame(2, 3, Array.Empty<GameCommand>())),
            Messages.Encode(new HashReport(3000, 1)),
            Messages.Encode(new Welcome(0, welcome!.Seats, LevelKind.Own, 0, "x", "h", 1, Difficulty.Easy, true, 2, 1, Array.Empty<GameCommand>())),
        };
        foreach (var message in bad)
        {
            peer.Send(message, LiteNetLib.DeliveryMethod.ReliableOrdered);
        }

        // Delivery is reliable and ordered and the Welcome was sent last, so its warning means the
        // host has handled the whole list before the flood begins.
        host.WaitFor("a Welcome message, which only the host sends");

        // Sent unreliably, so lost messages are not sent again; events are polled every 500
        // messages, 60 times in all.
        for (int i = 0; i < 30_000; i++)
        {
            peer.Send(new byte[] { (byte)MessageKind.Hash, 0 }, LiteNetLib.DeliveryMethod.Unreliable);
            if (i % 500 == 0)
            {
                net.PollEvents();
            }
        }

        // Keeps the connection served for another second, so the tail of the flood can reach the
        // host before the peer stops.
        clock.Restart();
        while (clock.Elapsed < TimeSpan.FromSeconds(1))
        {
            net.PollEvents();
            Thread.Sleep(5);
        }

        net.Stop(true);
        // The host must outlast the peer: it still ends with code 0 and a result line for the
        // level.
        var h = host.Finish();
        Assert.True(h.Code == 0, h.Describe());
        Assert.Contains("\"Three Corners\": ", ResultLine(h));
        foreach (var warning in new[] { "the message is cut short", "an unknown kind of message", "orders for seat 0 from the peer at seat 1", "outside the 9 x 7 board",
                     "a Frame message, which only the host sends", "no checked step framed yet", "too many messages from 127.0.0.1", "Mal (seat 1)" })
        {
            Assert.True(h.Stderr.Contains(warning, StringComparison.Ordinal), "no \"" + warning + "\" in:\n" + h.Stderr);
        }
    }

    /// <summary>
    /// Takes the first line of standard output that contains " after ". Without one it returns the
    /// whole outcome, so that a failed comparison shows what the program printed.
    /// </summary>
    private static string ResultLine(Outcome r) =>
        r.Stdout.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Contains(" after ", StringComparison.Ordinal)) ?? "(no result line) " + r.Describe();

    /// <summary>
    /// The path runs up to the next white space; if the program named no replay, the result is an
    /// empty string.
    /// </summary>
    private static string ReplayPath(Outcome r) => Regex.Match(r.Stderr, "replay of the game is (\\S+)").Groups[1].Value;

    private IEnumerable<string> Args(string name, params string[] args) =>
        new[] { "--headless", "--autoplay", "--data-dir", Path.Combine(root, name) }.Concat(args);

    /// <summary>
    /// Binding to port 0 makes the system choose an unused UDP port. The probe is closed on return,
    /// which leaves the port for the program to bind.
    /// </summary>
    internal static int FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    internal sealed record Outcome(int Code, string Stdout, string Stderr)
    {
        public string Describe() => "exit " + Code + "\n" + Stdout + "\n" + Stderr;
    }

    /// <summary>One running program, its output gathered as it comes.</summary>
    internal sealed class Player : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Both builders are filled from background threads while the test reads them, so they are
        /// touched only through Append and Read, which lock the builder itself.
        /// </summary>
        private readonly StringBuilder stdout = new();
        private readonly StringBuilder stderr = new();

        private Player(Process process)
        {
            this.process = process;
            process.OutputDataReceived += (_, e) => Append(stdout, e.Data);
            process.ErrorDataReceived += (_, e) => Append(stderr, e.Data);
            // Reading begins only after both handlers are attached, so no early line is missed.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public static Player Start(IEnumerable<string> args)
        {
            // Redirecting output requires UseShellExecute to be false. ArgumentList passes each
            // argument whole, so a path with spaces needs no quoting.
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(GameProcess.ProgramPath);
            foreach (var a in args)
            {
                info.ArgumentList.Add(a);
            }

            return new Player(Process.Start(info)!);
        }

        /// <summary>Waits until standard error holds <paramref name="text"/>.</summary>
        public void WaitFor(string text)
        {
            var clock = Stopwatch.StartNew();
            // The text is looked for in everything written so far, so a line that came before the
            // call counts too. The wait fails after a minute, or at once if the program has exited
            // without the text.
            while (!Read(stderr).Contains(text, StringComparison.Ordinal))
            {
                Assert.True(clock.Elapsed < TimeSpan.FromMinutes(1) && !process.HasExited, "no \"" + text + "\" from the program: " + Read(stderr));
                // Serves as a 20 ms pause that ends early when the program exits.
                process.WaitForExit(20);
            }
        }

        public void Kill() => process.Kill(true);

        public Outcome Finish()
        {
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(true);
                Assert.Fail("the game together did not end within two minutes: " + Read(stderr));
            }

            // The wait with a time limit can return before the last redirected lines have been
            // handled. This one also waits for both streams to end, so the Outcome holds the full
            // output.
            process.WaitForExit();
            return new Outcome(process.ExitCode, Read(stdout), Read(stderr));
        }

        public void Dispose()
        {
            // A test that fails midway leaves its programs running, so they are killed here along
            // with their child processes.
            if (!process.HasExited)
            {
                process.Kill(true);
            }

            process.Dispose();
        }

        private static void Append(StringBuilder into, string? line)
        {
            // A null line marks the end of the stream and is not text.
            if (line != null)
            {
                lock (into)
                {
                    into.Append(line).Append('\n');
                }
            }
        }

        private static string Read(StringBuilder from)
        {
            lock (from)
            {
                return from.ToString();
            }
        }
    }
}
