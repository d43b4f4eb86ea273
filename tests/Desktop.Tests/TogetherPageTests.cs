/*
 * Drives the Play together page in this process by clicking its buttons by name and typing into
 * its fields, with frames advanced by hand. Each test starts a GravelholdGame on silent backends,
 * opens the page with Press, fills fields with Type and then reads the page's status, its labels
 * or the game's Successor. When a Successor appears, the test disposes the old game, starts the
 * successor and steps that instead. Other players are real processes from
 * TogetherProcessTests.Player or plain UDP datagrams, all on loopback. A frame is run after each
 * Type before anything else is pressed or read.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Stage;
using Xunit;

/// <summary>
/// The title's Play together page, pressed by its buttons' names in this process: it joins a headless host on
/// loopback without holding the frames up while it calls, and the game together runs in place of the title's.
/// </summary>
public sealed class TogetherPageTests : HostedTest
{
    [Fact]
    public void The_page_joins_a_host_on_loopback_and_the_game_together_runs_in_its_place()
    {
        int port = TogetherProcessTests.FreePort();
        using var host = TogetherProcessTests.Player.Start(new[]
        {
            "--headless", "--host", port.ToString(), "--level", "1", "--seed", "4", "--autoplay", "--name", "Ana",
            "--data-dir", NewDirectory(),
        });
        // Returns only once the host has said on standard error that it is waiting, so the page
        // does not call before anyone can answer.
        host.WaitFor("waiting for them to join");

        Stage.Screen.SetSize(1280, 720);
        var game = new GravelholdGame(new LaunchOptions { DataDirectory = DataDirectory });
        try
        {
            game.Start(HostBackends.Silent);
            game.Frame(1.0 / 60);
            Press("PlayTogetherButton");
            Press("TogetherModeButton");
            Press("TogetherAddressButton");
            // The field may already hold text, so 40 backspaces empty it first; surplus ones cost
            // nothing, and the address itself is at most 21 characters.
            Type(new string(TextInput.Backspace, 40) + "127.0.0.1:" + port);
            game.Frame(1.0 / 60);
            Press("TogetherNameButton");
            Type(new string(TextInput.Backspace, 40) + "Bo");
            game.Frame(1.0 / 60);
            Press("TogetherReadyButton");

            // The call runs on a worker: frames go on while it waits for the host's welcome.
            int framesWhileCalling = 0;
            var clock = Stopwatch.StartNew();
            // Successor is the sign that the join succeeded. Frames have to keep running here, and
            // if the page reports an error instead, its status text ends up in the failure
            // message.
            while (game.Successor == null)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(40), "the page never joined: " + Status());
                game.Frame(1.0 / 60);
                framesWhileCalling++;
                Thread.Sleep(5);
            }

            // The count stays 0 if the button press itself blocked until the join was done,
            // because Successor would then be set before the loop began.
            Assert.True(framesWhileCalling > 0);
            var together = game.Successor;
            // The title's game is disposed before the joined one starts, and the variable is moved
            // on so that the finally block disposes whichever game is current.
            game.Dispose();
            game = together;
            var session = game.Start(HostBackends.Silent);
            host.WaitFor("Bo plays seat 1");
            // A quick game may end before step 240, so a result also ends the wait. The clock
            // still counts from the Ready press, so the 90 seconds include the joining time.
            while (session.LevelStep < 240 && session.LastResult == null)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), "the game together did not step");
                game.Frame(1.0 / 60);
                Thread.Sleep(2);
            }

            Assert.Equal(1, session.Seat);
            Assert.NotNull(game.Joined);
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>
    /// Hosted from the page, the game is announced (here to loopback only), heard by a listener, and a headless
    /// joiner called at the heard address takes the second seat while the page's game waits and then steps.
    /// </summary>
    [Fact]
    public void A_game_hosted_from_the_page_is_announced_and_a_joiner_at_the_heard_address_plays_it()
    {
        int port = TogetherProcessTests.FreePort();
        int discovery = TogetherProcessTests.FreePort();
        // Bound before the game is hosted, so the first announcement already has somewhere to
        // arrive.
        using var listener = new LocalGames.Listener(new IPEndPoint(IPAddress.Loopback, discovery));
        Stage.Screen.SetSize(1280, 720);
        var said = new StringWriter();
        var game = new GravelholdGame(new LaunchOptions { DataDirectory = DataDirectory }) { Errors = said };
        TogetherProcessTests.Player? joiner = null;
        try
        {
            game.Start(HostBackends.Silent);
            game.Frame(1.0 / 60);
            Press("PlayTogetherButton");
            // Set before Ready is pressed, while the page still belongs to the title's game, so
            // that announcements go to the listener's loopback port.
            World.FindFirst<TogetherPage>(includeInactive: true)!.announceTo = new IPEndPoint(IPAddress.Loopback, discovery);
            Press("TogetherPortButton");
            Type(new string(TextInput.Backspace, 10) + port);
            game.Frame(1.0 / 60);
            Press("TogetherNameButton");
            Type(new string(TextInput.Backspace, 40) + "Ana");
            game.Frame(1.0 / 60);
            // One press moves the difficulty to Hard, which the session's DifficultyOverride must
            // show below.
            Press("TogetherDifficultyButton");
            Press("TogetherReadyButton");
            // No waiting loop is needed, unlike when joining: hosting has its successor as soon as
            // the press returns.
            var together = Assert.IsType<GravelholdGame>(game.Successor);
            game.Dispose();
            game = together;
            var session = game.Start(HostBackends.Silent);
            Assert.Equal(Difficulty.Hard, session.DifficultyOverride);

            var clock = Stopwatch.StartNew();
            LocalGame? heard = null;
            while (heard == null)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "no announcement was heard: " + said);
                game.Frame(1.0 / 60);
                heard = listener.Poll().FirstOrDefault();
                Thread.Sleep(5);
            }

            // Only the host is present so far, hence 1 here of 2 people.
            Assert.Equal(("Ana", 1, 2, "127.0.0.1:" + port), (heard.Name, heard.Here, heard.People, heard.Address));
            // The joiner is given the heard address rather than the known port, so the game can
            // only fill up if the announcement was right.
            joiner = TogetherProcessTests.Player.Start(new[] { "--headless", "--join", heard.Address, "--autoplay", "--name", "Bo", "--data-dir", NewDirectory() });
            while (session.LevelStep < 240 && session.LastResult == null)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), "the game together did not step");
                game.Frame(1.0 / 60);
                Thread.Sleep(2);
            }

            joiner.WaitFor("joined \"");
        }
        finally
        {
            game.Dispose();
            joiner?.Dispose();
        }
    }

    /// <summary>The page lists what is announced on its port and nothing else; picking a game only fills the address.</summary>
    [Fact]
    public void The_page_lists_announced_games_drops_garbage_and_a_pick_fills_the_address()
    {
        int discovery = TogetherProcessTests.FreePort();
        Stage.Screen.SetSize(1280, 720);
        using var game = new GravelholdGame(new LaunchOptions { DataDirectory = DataDirectory });
        game.Start(HostBackends.Silent);
        game.Frame(1.0 / 60);
        Press("PlayTogetherButton");
        var page = World.FindFirst<TogetherPage>(includeInactive: true)!;
        // Set before the mode button is pressed, so the page listens on the test's own port.
        page.listenOn = new IPEndPoint(IPAddress.Loopback, discovery);
        Press("TogetherModeButton");
        game.Frame(1.0 / 60);

        using var sender = new UdpClient(AddressFamily.InterNetwork);
        var to = new IPEndPoint(IPAddress.Loopback, discovery);
        // The port in the message, 7790, is what the page must show, joined to the address the
        // datagram came from; the sender's own UDP port is a different one.
        var good = LocalGames.Encode(7790, "Ana", "Crossroads", 1, 3);
        // Three malformed datagrams go first: three stray bytes, a message one byte short and one
        // a byte too long. The good one goes last, so once it is listed the others have had their
        // turn.
        foreach (var datagram in new[] { new byte[] { 1, 2, 3 }, good[..^1], good.Concat(new byte[] { 0 }).ToArray(), good })
        {
            sender.Send(datagram, to);
        }

        var clock = Stopwatch.StartNew();
        while (!World.FindObject("LocalGame0", activeOnly: true).IsAlive())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "the announced game was not listed");
            game.Frame(1.0 / 60);
            Thread.Sleep(5);
        }

        Assert.Null(World.FindObject("LocalGame1", activeOnly: true));
        Assert.Contains("Ana \u2013 Crossroads \u2013 1 of 3 \u2013 127.0.0.1:7790", page.gameLabels[0].Text, StringComparison.Ordinal);
        Press("LocalGame0");
        Assert.Equal("127.0.0.1:7790", page.address);
        Assert.Null(game.Successor);
    }

    [Theory]
    [InlineData("TogetherAddressButton", "nowhere:1", "IP address")]
    [InlineData("TogetherPortButton", "99999", "port is a number")]
    public void A_bad_address_or_port_is_said_on_the_page_and_nothing_starts(string field, string typed, string said)
    {
        Stage.Screen.SetSize(1280, 720);
        using var game = new GravelholdGame(new LaunchOptions { DataDirectory = DataDirectory });
        game.Start(HostBackends.Silent);
        game.Frame(1.0 / 60);
        Press("PlayTogetherButton");
        // The address field is reached only after switching the mode, while the port field is
        // there from the start. 99999 fails because a port ends at 65535.
        if (field == "TogetherAddressButton")
        {
            Press("TogetherModeButton");
        }

        Press(field);
        Type(new string(TextInput.Backspace, 40) + typed);
        game.Frame(1.0 / 60);
        Press("TogetherReadyButton");
        game.Frame(1.0 / 60);
        Assert.Contains(said, Status(), StringComparison.Ordinal);
        Assert.Null(game.Successor);
    }

    /// <summary>
    /// Only active objects are looked up, so pressing a button that is hidden at that moment fails
    /// the test.
    /// </summary>
    private static void Press(string name) => World.FindObject(name, activeOnly: true)!.GetComponent<UIButton>()!.Click();

    private static void Type(string text)
    {
        foreach (char c in text)
        {
            TextInput.Type(c);
        }
    }

    private static string Status() => World.FindFirst<TogetherPage>()?.statusLabel.Text ?? "no page";
}
