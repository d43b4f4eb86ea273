using System.Numerics;
using System.Text.RegularExpressions;
using Xunit;

/// <summary>
/// A game together in two windows, each on a virtual screen of its own on this machine, played by clicks as a
/// hand makes them: both windows end the level on one result line, and each seat's clicks are in the replay.
/// </summary>
public sealed class TogetherWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-together-window-" + Guid.NewGuid().ToString("N"));
    private readonly List<XWindowSession> screens = new();

    public TogetherWindowTests()
    {
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        foreach (var screen in screens)
        {
            screen.Dispose();
        }

        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void Two_windows_play_a_level_by_clicks_to_one_result_line()
    {
        var sites = new List<Vector2>();
        using (var probe = new SceneProbe(XWindowSession.Width, XWindowSession.Height, 10))
        {
            foreach (var site in probe.Level.sites.Where(s => !s.playerBase))
            {
                sites.Add(probe.ToPixels(site.Transform.Position));
            }
        }

        int port = TogetherProcessTests.FreePort();
        var host = Screen(70, "h", "--host", port.ToString(), "--level", "1", "--seed", "4", "--name", "Ana");
        host.WaitFor("waiting for them to join", 600);
        var joiner = Screen(110, "j", "--join", "127.0.0.1:" + port, "--name", "Bo");
        joiner.WaitFor("joined \"", 600);
        host.WaitFor("Bo plays seat 1", 300);

        var windows = new[] { host, joiner }.Select(s => (Screen: s, Window: s.XdotoolOutput("search", "--sync", "--onlyvisible", "--name", "Gravelhold").Split('\n')[0].Trim())).ToArray();
        foreach (var (screen, window) in windows)
        {
            screen.Xdotool("windowfocus", window);
        }

        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (int round = 0; !Ended(host) || !Ended(joiner); round++)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(4), "the level did not end\n" + host.Text() + "\n--- the joiner:\n" + joiner.Text());
            foreach (var (screen, window) in windows)
            {
                if (Ended(screen))
                {
                    continue;
                }

                // Each seat clicks the sites in its own order, so the two send to different places.
                var at = sites[(screen == host ? round : sites.Count - 1 - round % sites.Count) % sites.Count];
                screen.ClickIn(window, (int)at.X, (int)at.Y);
            }

            Thread.Sleep(300);
            if (round == 4)
            {
                PauseAndResume(host, joiner);
            }
        }

        Assert.Equal(ResultLine(host), ResultLine(joiner));

        // Both seats' clicks travelled: the host's replay holds taps of seat 0 and of seat 1.
        var replays = Path.Combine(dir, "h", "replays");
        host.Until(() => Directory.Exists(replays) && Directory.GetFiles(replays).Length > 0, 100, "the host kept no replay");
        var taps = File.ReadAllLines(Directory.GetFiles(replays)[0]).Where(l => l.Contains(" tap ", StringComparison.Ordinal)).ToList();
        Assert.Contains(taps, l => !l.Contains(" seat ", StringComparison.Ordinal));
        Assert.Contains(taps, l => l.EndsWith(" seat 1", StringComparison.Ordinal));
    }

    /// <summary>The joiner pauses everyone's game and the host resumes it; both windows say who did.</summary>
    private static void PauseAndResume(XWindowSession host, XWindowSession joiner)
    {
        joiner.PressAndWait("space", "Bo paused the game (2 pauses left)", () => false, 50);
        host.WaitFor("Bo paused the game (2 pauses left)", 100);
        host.PressAndWait("space", "Ana resumed the game", () => false, 50);
        joiner.WaitFor("Ana resumed the game", 100);
    }

    private static readonly Regex Result = new("^Level\\d+ \"[^\"]+\": (Win|Lose) after .*$", RegexOptions.Multiline);

    private static bool Ended(XWindowSession screen) => Result.IsMatch(screen.Text());

    private static string ResultLine(XWindowSession screen) => Result.Match(screen.Text()).Value;

    private XWindowSession Screen(int display, string data, params string[] args)
    {
        var screen = new XWindowSession(display);
        screens.Add(screen);
        screen.StartGame(new[] { "--data-dir", Path.Combine(dir, data) }.Concat(args));
        return screen;
    }
}
