/*
 * Tests the process-wide services on App: where the data directory comes from, the load hook of
 * data assets, the replaceable haptics, analytics and clock, and the cost of debug drawing. The
 * base class has already set an explicit data directory when a test starts, so tests of the
 * default call ClearDataDirectory first. Environment variables belong to the whole process; they
 * are saved as the object is created and put back in Dispose.
 */
namespace Stage.Tests;

public class AppTests : StageTest
{
    private const string Variable = "STAGE_TESTS_DATA_DIR";
    /// <summary>
    /// Field initialisers run before the base constructor, so both values are read before any test
    /// setup. Null means the variable was unset, and writing null back unsets it again.
    /// </summary>
    private readonly string? savedOverride = Environment.GetEnvironmentVariable(Variable);
    private readonly string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public AppTests()
    {
        App.ProductName = "StageTests";
        App.DataDirectoryVariable = Variable;
    }

    public override void Dispose()
    {
        // Restored ahead of the base clean-up, so the variables are back even if that throws.
        Environment.SetEnvironmentVariable(Variable, savedOverride);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        base.Dispose();
    }

    [Fact]
    public void SetDirectoryWinsAndIsCreated()
    {
        var dir = Path.Combine(DataDirectory, "explicit");
        // A competing value in the variable, so the test shows that the explicit directory takes
        // precedence.
        Environment.SetEnvironmentVariable(Variable, Path.Combine(DataDirectory, "env"));
        App.SetDataDirectory(dir);
        Assert.Equal(dir, App.DataDirectory);
        Assert.True(Directory.Exists(dir));
        Assert.Throws<ArgumentException>(() => App.SetDataDirectory(" "));
    }

    /// <summary>
    /// The variable's path is used as it stands, whereas the XDG path gets the product name
    /// appended. The second case leaves the variable unset and the third leaves both unset, so each
    /// falls through to the next source.
    /// </summary>
    [Theory]
    [InlineData(true, true, "env")]
    [InlineData(false, true, "xdg/StageTests")]
    [InlineData(false, false, "home")]
    public void DefaultDirectoryComesFromVariableThenXdgThenHome(bool setOverride, bool setXdg, string expected)
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Environment.SetEnvironmentVariable(Variable, setOverride ? Path.Combine(DataDirectory, "env") : null);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", setXdg ? Path.Combine(DataDirectory, "xdg") : null);
        // Without this the directory set by the base constructor would win over the sources under
        // test.
        App.ClearDataDirectory();

        if (expected == "home")
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "StageTests"), App.DataDirectory);
        }
        else
        {
            Assert.Equal(Path.Combine(DataDirectory, expected), App.DataDirectory);
        }
    }

    [Fact]
    public void RelativeXdgDirectoryIsIgnored()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Environment.SetEnvironmentVariable(Variable, null);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
        App.ClearDataDirectory();
        // A relative value counts as no value, so the result is the one under the home directory.
        Assert.EndsWith(Path.Combine(".local", "share", "StageTests"), App.DataDirectory);
    }

    [Fact]
    public void WithoutAProductNameTheDefaultDirectoryIsRefused()
    {
        Environment.SetEnvironmentVariable(Variable, null);
        App.ProductName = null;
        App.ClearDataDirectory();
        // ClearDataDirectory itself does not throw; the refusal comes when the property is read.
        var error = Assert.Throws<InvalidOperationException>(() => App.DataDirectory);
        Assert.Contains("App.ProductName", error.Message);
    }

    [Fact]
    public void DataAssetLoadRunsItsLoadHookOutsideContentTools()
    {
        // The delegate must run before Loaded: the hook copies speed, and would record 0 if it
        // came first.
        var asset = DataAsset.Load<Tuning>("tuning", t => t.speed = 3);
        Assert.Equal("tuning", asset.Name);
        Assert.Equal(3, asset.loadedWithSpeed);

        // With IsEditor set the hook is skipped, so the copy keeps its default of 0 although speed
        // is 3.
        App.IsEditor = true;
        Assert.Equal(0, DataAsset.Load<Tuning>("tuning", t => t.speed = 3).loadedWithSpeed);
    }

    [Fact]
    public void PlatformFacilitiesRecordWhatTheyAreAskedFor()
    {
        var haptics = new NullHapticsDevice();
        App.Haptics = haptics;
        App.Haptics.Warning();
        App.Haptics.Failure();
        App.Haptics.Success();
        App.Haptics.LightImpact();
        App.Haptics.MediumImpact();
        App.Haptics.HeavyImpact();
        App.Haptics.Selection();
        Assert.Equal(new[] { "Warning", "Failure", "Success", "LightImpact", "MediumImpact", "HeavyImpact", "Selection" }, haptics.Played);

        var analytics = new NullAnalyticsService();
        App.Analytics = analytics;
        App.Analytics.LevelProgression(ProgressionStatus.Start, "Level001", 0);
        Assert.Equal((ProgressionStatus.Start, "Level001", 0), Assert.Single(analytics.Events));

        var fixedNow = new DateTime(2026, 1, 2, 3, 4, 5);
        App.Now = () => fixedNow;
        Assert.Equal(fixedNow, App.Now());
#pragma warning disable RS0030 // the default it had: the one place that reads the local wall clock
        App.Now = () => DateTime.Now;
#pragma warning restore RS0030
    }

    /// <summary>
    /// The human's tap draws its ray every step: whatever debug drawing does, it must leave no object in the
    /// scene, nothing to step, and no garbage over a long game.
    /// </summary>
    [Fact]
    public void DebugDrawingEveryFrameLeavesNoObjectAndAllocatesNothing()
    {
        // One call goes ahead of the baseline, so what Ray allocates on first use is not counted.
        DebugDraw.Ray(Vector3.Zero, Vector3.UnitY, Color.Red, 1f);
        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            DebugDraw.Line(Vector3.Zero, new Vector3(i, 1, 1), Color.Red);
            DebugDraw.Ray(Vector3.Zero, Vector3.UnitY * i, Color.Magenta, 1f);
            DebugDraw.WireCube(Vector3.Zero, Vector3.One, Color.Red);
        }

        // The limit is exactly zero: a single small object from any of the 10,000 passes fails the
        // test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        World.Step(0.1f);
        Assert.Empty(World.ActiveScene.Roots);
    }

    /// <summary>
    /// Records in loadedWithSpeed both whether the hook ran and what speed held at that moment.
    /// </summary>
    private sealed class Tuning : DataAsset
    {
        public int speed;
        public int loadedWithSpeed;

        protected override void Loaded() => loadedWithSpeed = speed;
    }
}
