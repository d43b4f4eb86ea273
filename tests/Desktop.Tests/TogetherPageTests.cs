using System.Diagnostics;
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
            Type(new string(TextInput.Backspace, 40) + "127.0.0.1:" + port);
            game.Frame(1.0 / 60);
            Press("TogetherNameButton");
            Type(new string(TextInput.Backspace, 40) + "Bo");
            game.Frame(1.0 / 60);
            Press("TogetherReadyButton");

            // The call runs on a worker: frames go on while it waits for the host's welcome.
            int framesWhileCalling = 0;
            var clock = Stopwatch.StartNew();
            while (game.Successor == null)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(40), "the page never joined: " + Status());
                game.Frame(1.0 / 60);
                framesWhileCalling++;
                Thread.Sleep(5);
            }

            Assert.True(framesWhileCalling > 0);
            var together = game.Successor;
            game.Dispose();
            game = together;
            var session = game.Start(HostBackends.Silent);
            host.WaitFor("Bo plays seat 1");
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
