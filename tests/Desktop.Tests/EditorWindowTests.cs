using System.Numerics;
using Stage;
using Xunit;

/// <summary>
/// The level editor in the real window, used with a real mouse and keyboard from an X client on a virtual
/// screen: a level painted from nothing, a fault seen and mended, proven, saved and played from "Your levels".
/// </summary>
public sealed class EditorWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-editor-" + Guid.NewGuid().ToString("N"));
    private XWindowSession? x;
    private string window = string.Empty;

    public EditorWindowTests()
    {
        Directory.CreateDirectory(dir);
    }

    private XWindowSession X => x!;

    public void Dispose()
    {
        x?.Dispose();
        Directory.Delete(dir, true);
    }

    [KeyboardWindowFact]
    public void ALevelPaintedWithTheMouseIsMendedProvenSavedAndPlayedFromYourLevelsToTheEnd()
    {
        var at = Places();
        x = new XWindowSession(260);
        X.StartGame(new[] { "--data-dir", Path.Combine(dir, "data"), "--seed", "3", "--verbose" });
        window = X.XdotoolOutput("search", "--sync", "--onlyvisible", "--name", "Gravelhold").Split('\n')[0].Trim();
        X.Xdotool("windowfocus", window);
        X.WaitFor("Keys go to TitleWindow");

        ClickUntil(at["LevelEditorButton"], "Keys go to LevelEditorWindow");
        X.WaitFor("Level editor: 2 faults");

        // A road across the middle row with a gap, a base at each end and two sites.
        Click(at["ToolRoad"]);
        for (int x = 0; x < 11; x++)
        {
            if (x != 5)
            {
                Click(at[Cell(x, 3)]);
            }
        }

        Click(at["ToolBase"]);
        Click(at[Cell(0, 3)]);
        Click(at["BasePlayerUp"]);
        Click(at[Cell(10, 3)]);
        Click(at["ToolSite"]);
        Click(at[Cell(3, 3)]);
        Click(at[Cell(7, 3)]);
        X.WaitFor("Level editor: 2 faults", after: "Level editor: 1 fault");
        Assert.Contains("expected base 'B' to be joined", X.Text());

        // Ctrl+Z takes the last site back and Ctrl+Y puts it again; then the gap is mended.
        X.Press("ctrl+z");
        X.WaitFor("Level editor: 1 fault", after: "Level editor: 2 faults\n");
        X.Press("ctrl+y");
        X.WaitFor("Level editor: 2 faults", after: "Level editor: 1 fault\n");
        Click(at["ToolRoad"]);
        ClickUntil(at[Cell(5, 3)], "Level editor: 0 faults");

        ClickUntil(at["ProveButton"], "Level editor: proving");
        X.WaitFor("Level editor: proof finished: proven", tenths: 3000);
        ClickUntil(at["SaveButton"], "Level editor: Saved my-level-1.txt");
        Assert.True(File.Exists(Path.Combine(dir, "data", "levels", "my-level-1.txt")));
        ClickUntil(at["CloseEditorButton"], "Keys go to TitleWindow", after: "Level editor: Saved");

        ClickUntil(at["LevelSelectButton"], "Keys go to LevelSelectWindow");
        ClickUntil(at["YourLevelsButton"], "Keys go to YourLevelsWindow");
        ClickUntil(at["YourLevelRow0"], "Keys go to the board", after: "Keys go to YourLevelsWindow");

        // Played with the keys to its end: Tab picks a site, Enter sends trucks.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!Ended())
        {
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(4), "the level did not end\n" + X.Text());
            X.PressAndWait("Tab", "Keys pick ", Ended);
            if (Ended())
            {
                break;
            }

            X.PressAndWait("Return", "Keys send to ", Ended);
        }

        Assert.Contains("\"My level 1\": ", X.Text());
    }

    /// <summary>Where the editor's cells and the buttons on the way stand, from the scene itself laid out at the window's size.</summary>
    private static Dictionary<string, Vector2> Places()
    {
        using var probe = new SceneProbe(XWindowSession.Width, XWindowSession.Height, 3);
        World.FindFirst<LevelEditor>(includeInactive: true)!.OpenNew();
        var names = new List<string>
        {
            "LevelEditorButton", "ToolRoad", "ToolBase", "ToolSite", "BasePlayerUp", "ProveButton", "SaveButton", "CloseEditorButton",
            "LevelSelectButton", "YourLevelsButton", "YourLevelRow0",
        };
        for (int x = 0; x < 11; x++)
        {
            names.Add(Cell(x, 3));
        }

        var places = new Dictionary<string, Vector2>();
        foreach (var name in names)
        {
            var rect = World.FindObject(name)!.GetComponent<UIRect>()!.GetScreenRect();
            places[name] = new Vector2(rect.Center.X, XWindowSession.Height - rect.Center.Y);
        }

        return places;
    }

    private static string Cell(int x, int z) => "Cell_" + x + "_" + z;

    private bool Ended() => X.Seen("Keys go to WinWindow") || X.Seen("Keys go to LoseWindow");

    private void Click(Vector2 at)
    {
        X.Xdotool("mousemove", "--window", window, ((int)at.X).ToString(), ((int)at.Y).ToString());
        Thread.Sleep(60);
        X.Xdotool("mousedown", "1");
        Thread.Sleep(60);
        X.Xdotool("mouseup", "1");
        Thread.Sleep(120);
    }

    /// <summary>Clicks until the text shows: a slow machine mapping the window can lose the first click.</summary>
    private void ClickUntil(Vector2 at, string text, string? after = null)
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            Click(at);
            for (int i = 0; i < 30; i++)
            {
                if (X.SeenAfter(text, after))
                {
                    return;
                }

                Thread.Sleep(100);
            }
        }

        Assert.Fail("never saw \"" + text + "\"\n" + X.Text());
    }
}
