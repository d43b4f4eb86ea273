using Xunit;

/// <summary>The real window played with the keyboard alone: key presses from a real X client on a virtual screen.</summary>
public sealed class KeyboardWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-keys-" + Guid.NewGuid().ToString("N"));
    private XWindowSession? x;

    public KeyboardWindowTests()
    {
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        x?.Dispose();
        Directory.Delete(dir, true);
    }

    [KeyboardWindowFact]
    public void KeysAloneLeaveTheTitleSendTrucksOpenAndCloseTheSettingsAndTakeTheNextLevel()
    {
        StartScreen();
        StartGame();
        Xdotool("search", "--sync", "--onlyvisible", "--name", "Gravelhold", "windowfocus");
        WaitFor("Keys go to TitleWindow", 600);
        PressUntil("Keys go to the board", "Keys go to TitleWindow", "Return");

        PressUntil("Truck.GoTo:", null, "Tab", "Return");
        PressUntil("Keys go to SettingsWindow", null, "Escape");
        PressUntil("Keys go to the board", "Keys go to SettingsWindow", "Escape");

        // Round the board until the level ends: every site gets trucks as soon as enough are idle. The end is
        // looked for again just before each Return, which on an end window would press its focused button.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!LevelEnded())
        {
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(4), "the level did not end\n" + Text());
            x!.PressAndWait("Tab", "Keys pick ", LevelEnded);
            if (LevelEnded())
            {
                break;
            }

            x!.PressAndWait("Return", "Keys send to ", LevelEnded);
        }

        PressUntil("Corrected Index: 1 /", null, "n");
    }

    /// <summary>
    /// At 12 frames a second a frame lasts 83 ms; clicks and key presses of 25 ms mostly go down and up
    /// between two frames. Every one must still reach the board: each click on a site and each Tab+Enter is a
    /// tap, and the replay written at the level's end holds every tap made, in order; only the last may be
    /// missing, made as the level ended.
    /// </summary>
    [KeyboardWindowFact]
    public void AWindowAtTwelveFramesASecondLosesNoShortClickOrKeyPress()
    {
        var sites = new List<(System.Numerics.Vector2 At, string Cell)>();
        string tabbed;
        using (var probe = new SceneProbe(1280, 720, 10))
        {
            var construction = probe.Level.sites.Where(s => !s.playerBase).ToList();
            foreach (var site in construction)
            {
                sites.Add((probe.ToPixels(site.Transform.Position), site.x + " " + site.z));
            }

            // Tab from no selection takes the first site in reading order: far row first, then left to right.
            var first = construction.OrderByDescending(s => s.z).ThenBy(s => s.x).First();
            tabbed = first.x + " " + first.z;
        }

        StartScreen();
        StartGame(12, "--level", "1");
        string window = XdotoolOutput("search", "--sync", "--onlyvisible", "--name", "Gravelhold").Split('\n')[0].Trim();
        Xdotool("windowfocus", window);
        WaitFor("Corrected Index: 0 /", 600);

        var taps = new List<string>();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (int round = 0; !LevelEnded(); round++)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(4), "the level did not end\n" + Text());
            var (at, cell) = sites[round % sites.Count];
            Xdotool("mousemove", "--window", window, ((int)at.X).ToString(), ((int)at.Y).ToString());
            Thread.Sleep(200);
            if (LevelEnded())
            {
                break;
            }

            Xdotool("mousedown", "1");
            Thread.Sleep(25);
            Xdotool("mouseup", "1");
            taps.Add(cell);
            Append("[test] click");
            Thread.Sleep(400);
            if (LevelEnded())
            {
                break;
            }

            QuickPress("Tab");
            Thread.Sleep(100);
            QuickPress("Return");
            taps.Add(tabbed);
            Append("[test] Tab Enter");
            Thread.Sleep(400);
        }

        var replays = Path.Combine(dir, "data", "replays");
        Until(() => Directory.Exists(replays) && Directory.GetFiles(replays).Length > 0, 100, "no replay was written");
        var lines = File.ReadAllLines(Directory.GetFiles(replays)[0]);
        var recorded = lines.Where(l => l.Contains(" tap ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(" tap ", StringComparison.Ordinal) + 5)..]).ToList();
        bool allOrAllButTheLast = recorded.SequenceEqual(taps) || recorded.SequenceEqual(taps.Take(taps.Count - 1));
        Assert.True(taps.Count > 6 && allOrAllButTheLast, "taps made: " + string.Join(", ", taps) + "\nthe replay holds:\n" + string.Join('\n', lines));
    }

    private void QuickPress(string key)
    {
        Xdotool("keydown", key);
        Thread.Sleep(25);
        Xdotool("keyup", key);
    }

    private void StartScreen() => x = new XWindowSession(50);

    private void StartGame(int? maxFps = null, params string[] args)
    {
        var environment = new Dictionary<string, string>();
        if (maxFps != null)
        {
            environment["GRAVELHOLD_MAX_FPS"] = maxFps.Value.ToString();
        }

        x!.StartGame(new[] { "--data-dir", Path.Combine(dir, "data"), "--seed", "3", "--verbose" }.Concat(args), environment);
    }

    private void Append(string? line) => x!.Append(line);

    private string Text() => x!.Text();

    private bool LevelEnded() => Seen("Keys go to WinWindow") || Seen("Keys go to LoseWindow");

    private bool Seen(string text) => x!.Seen(text);

    private void WaitFor(string text, int tenths) => x!.WaitFor(text, tenths);

    /// <summary>
    /// Presses the keys until the text shows. A loaded machine can stall a frame longer than a press is held,
    /// and a press that goes down and up between two frames is never seen; a press seen is never repeated.
    /// </summary>
    private void PressUntil(string text, string? after, params string[] keys)
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            if (attempt > 0)
            {
                // Without a window manager the focus can be lost while a slow machine maps the window.
                Xdotool("search", "--onlyvisible", "--name", "Gravelhold", "windowfocus");
            }

            foreach (var key in keys)
            {
                Press(key);
            }

            for (int i = 0; i < 30; i++)
            {
                if (x!.SeenAfter(text, after))
                {
                    return;
                }

                Thread.Sleep(100);
            }
        }

        Assert.Fail("never saw \"" + text + "\" after pressing " + string.Join('+', keys) + "\n" + Text());
    }

    private void Until(Func<bool> condition, int tenths, string why) => x!.Until(condition, tenths, why);

    private void Press(string key) => x!.Press(key);

    private void Xdotool(params string[] args) => x!.Xdotool(args);

    private string XdotoolOutput(params string[] args) => x!.XdotoolOutput(args);
}

/// <summary>Needs Xvfb and xdotool; skipped with the reason when either is missing.</summary>
public sealed class KeyboardWindowFactAttribute : FactAttribute
{
    public KeyboardWindowFactAttribute()
    {
        bool has(string name) => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => File.Exists(Path.Combine(d, name)));
        if (!has("Xvfb") || !has("xdotool"))
        {
            Skip = "Keyboard window test: needs Xvfb and xdotool on the PATH.";
        }
    }
}
