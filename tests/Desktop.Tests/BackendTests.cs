/*
 * Exercises the analytics log, the haptic shake, scripted pointer input and the symbol reader for
 * native libraries, one piece per test. The pointer tests share one path: a script is parsed,
 * PointerInput.Read is given a frame number, World.Step runs, and only then is the static Pointer
 * examined. The clock, the screen size and the world are static state too, so a test that depends
 * on one of them sets it before use.
 */
using System.Numerics;
using Desktop;
using Newtonsoft.Json.Linq;
using Stage;
using Xunit;

public class BackendTests : HostedTest
{
    private readonly string dir;

    public BackendTests() => dir = NewDirectory();

    [Fact]
    public void AnalyticsAppendsOneJsonLinePerEvent()
    {
        // Holds the clock still, so the time text written to the log can be compared with a
        // literal.
        App.Now = () => new DateTime(2026, 12, 23, 4, 5, 6, DateTimeKind.Utc);
        var analytics = new JsonLinesAnalytics(dir);
        analytics.LevelProgression(ProgressionStatus.Start, "Level001", 0);
        analytics.LevelProgression(ProgressionStatus.Complete, "Level001", 0);

        var lines = File.ReadAllLines(analytics.FilePath);
        Assert.Equal(2, lines.Length);
        var first = JObject.Parse(lines[0]);
        Assert.Equal("Start", (string?)first["status"]);
        Assert.Equal("Level001", (string?)first["progression"]);
        Assert.Equal(0, (int?)first["score"]);
        // Checked on the raw line because JObject.Parse turns ISO date strings into date values by
        // default, which would hide the format on disk.
        Assert.Contains("\"time\":\"2026-12-23T04:05:06", lines[0]);
        Assert.Equal("Complete", (string?)JObject.Parse(lines[1])["status"]);
    }

    [Fact]
    public void HeavierPatternsShakeHarderAndTheShakeDiesOut()
    {
        // Runs a pattern on a fresh ShakeHaptics for 30 steps of 1/60 s, half a second, and
        // returns the longest offset seen. A new instance each time keeps one pattern's remainder
        // out of the next.
        float Peak(Action<ShakeHaptics> pattern)
        {
            var h = new ShakeHaptics();
            pattern(h);
            float peak = 0f;
            for (int i = 0; i < 30; i++)
            {
                h.Update(1f / 60f);
                peak = MathF.Max(peak, h.Offset.Length());
            }

            // Exact equality: the shake has to end at zero within the half second, not merely
            // become small.
            Assert.Equal(Vector3.Zero, h.Offset);
            return peak;
        }

        float light = Peak(h => h.LightImpact());
        float medium = Peak(h => h.MediumImpact());
        float heavy = Peak(h => h.HeavyImpact());
        Assert.True(light > 0f);
        Assert.True(light < medium && medium < heavy);
    }

    [Fact]
    public void ScriptedInputReachesThePointerWithTheOriginAtTheBottom()
    {
        // The height matters: scripts count y from the top and Pointer from the bottom, so y 50
        // becomes 600 - 50 = 550.
        Stage.Screen.SetSize(800, 600);
        var script = InputScript.Parse("test.txt", "# a click\n2 click 100 50\n");
        var input = new PointerInput(script);

        input.Read(1);
        World.Step(0.016f);
        Assert.False(Pointer.Held);

        input.Read(2);
        World.Step(0.016f);
        Assert.True(Pointer.Pressed);
        Assert.Equal(new Vector2(100, 550), Pointer.Position);

        // The single click line spans two frames, pressed on frame 2 and released on frame 3 with
        // no line of its own.
        input.Read(3);
        World.Step(0.016f);
        Assert.True(Pointer.Released);
        Assert.False(Pointer.Held);
    }

    [Theory]
    [InlineData("x click 1 2", "script.txt, line 1: expected a frame number")]
    [InlineData("\n5 jump", "script.txt, line 2: expected move X Y")]
    [InlineData("5 click 1 y", "expected two numbers for the point")]
    [InlineData("5 key home", "key escape|tab|shift-tab")]
    public void BadScriptLinesNameFileAndLine(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("script.txt", text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AScriptFileWithAByteOrderMarkLoads()
    {
        var path = Path.Combine(App.DataDirectory, "marked.txt");
        Directory.CreateDirectory(App.DataDirectory);
        // WriteAllText adds no mark by default, so it is put in the text, directly before the
        // frame number that has to parse.
        File.WriteAllText(path, "\uFEFF2 click 100 50\n");
        Stage.Screen.SetSize(800, 600);
        var input = new PointerInput(InputScript.Load(path));

        input.Read(2);
        World.Step(0.016f);
        Assert.True(Pointer.Pressed);
    }

    [Fact]
    public void TheDrawingLibrarysHiddenButtonCallbackIsFoundAndAFileThatIsNoLibraryYieldsNothing()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var found = ElfSymbols.Read(library, "InitWindow", "glfwSetMouseButtonCallback", "noSuchFunction");
        Assert.Equal(new[] { "InitWindow", "glfwSetMouseButtonCallback" }, found.Keys.Order(StringComparer.Ordinal));
        Assert.NotEqual(found["InitWindow"], found["glfwSetMouseButtonCallback"]);

        var text = Path.Combine(App.DataDirectory, "not-a-library.so");
        File.WriteAllText(text, new string('x', 200));
        Assert.Empty(ElfSymbols.Read(text, "InitWindow"));
    }
}
