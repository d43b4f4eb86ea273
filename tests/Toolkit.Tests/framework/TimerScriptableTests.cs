/*
 * Runs countdown timers against a clock the tests control and checks what the timers report and
 * store. Each test loads a timer asset, starts or extends a countdown, moves the clock and the
 * world, then reads back seconds, progress or text. Timers take their time from App.Now and keep
 * their state in the registered storage module, so the constructor sets up both before any Load.
 * The readers answer from the last update, not from the current clock, so a test has to step the
 * world before it can see time pass.
 */
using QuilloToolkit.EasyGame;
using QuilloToolkit.EasyGame.Scriptables;
using QuilloToolkit.EasyGame.Utils;
using Stage;
using Xunit;

namespace Toolkit.Tests.Framework;

public class TimerScriptableTests : FrameworkFixture
{
    private DateTime now = new(2026, 12, 23, 4, 0, 0, DateTimeKind.Local);

    public TimerScriptableTests()
    {
        // The lambda reads the field on each call, so assigning a new value to it is enough to
        // move the timers' clock.
        App.Now = () => now;
        Modules.Register<StorageInterface>(new Storage());
    }

    /// <summary>
    /// The id ends the storage keys, as in "TimerIdDurationchest", so two timers loaded with the
    /// same id and storage share one countdown.
    /// </summary>
    private static TimerScriptable Load(string name = "Chest", string id = "chest") =>
        DataAsset.Load<TimerScriptable>(name, t =>
        {
            t.uniqueId = id;
            t.storageId = StorageIds.CustomCameras;
        });

    private void Advance(double seconds)
    {
        // The clock moves before the step, so the update inside that step already sees the new
        // time. In the other order the readings would lag one call behind.
        now = now.AddSeconds(seconds);
        World.Step((float)seconds);
    }

    /// <summary>
    /// Only the world and the storage object are replaced. The clock keeps its value, and what the
    /// earlier storage wrote is still readable afterwards.
    /// </summary>
    private static void Restart()
    {
        World.Reset();
        Modules.Register<StorageInterface>(new Storage());
    }

    [Fact]
    public void FiveMinuteCountdownReadsBackAfterAnUpdate()
    {
        var timer = Load();
        Assert.Equal("Timer Scriptable: Chest Awake!", Assert.Single(Log.Infos));

        timer.CountDown(0, 5, 0, false);
        Advance(1.5);

        // 300 - 1.5 leaves 298.5 seconds. Whole units drop the fraction: 298 in total, or 4
        // minutes with 58 seconds as the remainder, and 298.5 / 300 gives the progress 0.995.
        Assert.Equal(298, timer.GetSeconds(false));
        Assert.Equal(58, timer.GetSeconds(true));
        Assert.Equal(4, timer.GetMinutes(true));
        Assert.Equal(4, timer.GetMinutes(false));
        Assert.Equal(0, timer.GetHours(true));
        Assert.Equal(0, timer.GetDays(false));
        Assert.Equal(0.995f, timer.GetProgress(), 5);
        Assert.Equal("0:04:58.5", timer.GetString("ignored"));
        Assert.Contains("Chest counting down 300 seconds.", Log.Infos);
        Assert.Contains(Log.Infos, l => l.StartsWith("Started at: ", StringComparison.Ordinal));

        var stored = ReadFile("default");
        // In the file the storage id comes before the key that GetValue takes, and the values are
        // strings. The date is itself quoted inside its string, hence the escaped quote below.
        Assert.Contains("\"CustomCamerasTimerIdDurationchest\":\"300\"", stored, StringComparison.Ordinal);
        Assert.Contains("\"CustomCamerasTimerIdStartedAtchest\":\"\\\"2026-12-23T04:00:00", stored, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last row is 1 * 86400 + 2 * 3600 + 3 * 60 + 4 = 93784 seconds.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, 0L, 90L, 90L)]
    [InlineData(0L, 0L, 2L, 5L, 125L)]
    [InlineData(0L, 1L, 0L, 1L, 3601L)]
    [InlineData(1L, 2L, 3L, 4L, 93784L)]
    public void CountDownFormsConvertToSeconds(long days, long hours, long minutes, long seconds, long total)
    {
        var timer = Load();
        timer.CountDown(days, hours, minutes, seconds, false);
        Assert.Equal(total, Modules.Storage.GetValue(StorageIds.CustomCameras, "TimerIdDurationchest", 0L));
        // A quarter second is enough to run an update, and the dropped fraction then makes the
        // total read one lower: 89.75 becomes 89.
        Advance(0.25);
        Assert.Equal(days, timer.GetDays(true));
        Assert.Equal(hours, timer.GetHours(true));
        Assert.Equal(total - 1, timer.GetSeconds(false));
    }

    [Fact]
    public void ExtendingAnActiveCountdownKeepsItsStart()
    {
        var timer = Load();
        timer.CountDown(300, false);
        var started = Modules.Storage.GetValue(StorageIds.CustomCameras, "TimerIdStartedAtchest", DateTime.MinValue);
        Advance(180);

        timer.CountDown(60, true);
        Advance(0.5);

        // 300 - 180 + 60 - 0.5 = 179.5. The extension goes into the duration, 300 + 60 = 360,
        // while the stored start stays put.
        Assert.Equal(179, timer.GetSeconds(false));
        Assert.Equal(360L, Modules.Storage.GetValue(StorageIds.CustomCameras, "TimerIdDurationchest", 0L));
        Assert.Equal(started, Modules.Storage.GetValue(StorageIds.CustomCameras, "TimerIdStartedAtchest", DateTime.MinValue));
    }

    [Fact]
    public void ExtendingAnExpiredCountdownStartsAfresh()
    {
        var timer = Load();
        timer.CountDown(10, false);
        Advance(11);
        // The countdown is one second past its end, yet progress stops at 0 instead of going
        // negative.
        Assert.Equal(0f, timer.GetProgress());

        timer.CountDown(60, true);
        Advance(1);

        Assert.Equal(59, timer.GetSeconds(false));
        // The new start is the moment of the second call, one second before the current clock. The
        // duration is 60, not 10 + 60.
        Assert.Equal(now.AddSeconds(-1), Modules.Storage.GetValue(StorageIds.CustomCameras, "TimerIdStartedAtchest", DateTime.MinValue));
        Assert.Equal(60L, Modules.Storage.GetValue(StorageIds.CustomCameras, "TimerIdDurationchest", 0L));
    }

    [Fact]
    public void CountdownContinuesAfterARestartFromTheStoredStart()
    {
        Load().CountDown(300, false);
        // The clock moves without a world step, so no update sees these 100 seconds pass.
        now = now.AddSeconds(100);
        Restart();

        var timer = Load();
        World.Step(0.016f);

        Assert.Equal(200, timer.GetSeconds(false));
        Assert.Equal(2f / 3f, timer.GetProgress(), 4);
    }

    [Fact]
    public void CountdownThatRanOutWhileClosedIsUpdatedOnceAndStops()
    {
        Load().CountDown(60, false);
        now = now.AddSeconds(100);
        Restart();

        var timer = Load();
        // 60 - 100 = -40 is readable straight after loading. If updates went on, the five seconds
        // below would turn it into -45.
        Assert.Equal(-40, timer.GetSeconds(false));
        Assert.Equal("-0:00:40", timer.GetString(string.Empty));

        Advance(5);
        Assert.Equal(-40, timer.GetSeconds(false));
    }

    [Fact]
    public void TheUpdateStopsOnceTheCountdownHasPassed()
    {
        var timer = Load();
        timer.CountDown(2, false);
        Advance(1);
        Assert.Equal(1, timer.GetSeconds(false));
        // This update crosses the end and still runs, leaving 2 - 2.5 = -0.5. As whole seconds
        // that reads 0, since the fraction is cut towards zero.
        Advance(1.5);
        Assert.Equal("-0:00:00.5", timer.GetString(string.Empty));
        Advance(3);

        // No update ran after the end: the readers keep the last state.
        Assert.Equal(0, timer.GetSeconds(false));
        Assert.Equal(0f, timer.GetProgress());
    }

    [Fact]
    public void TimersWithTheSameIdsShareTheirStoredValues()
    {
        var first = Load("First", "shared");
        first.CountDown(120, false);
        // The second timer never starts a countdown itself; it picks up the running one from
        // storage, so it has to be loaded after CountDown.
        var second = Load("Second", "shared");
        Advance(30);

        Assert.Equal(90, second.GetSeconds(false));
        Assert.Equal(first.GetSeconds(false), second.GetSeconds(false));
    }

    [Fact]
    public void ATimerThatNeverRanHasNoProgressLeft()
    {
        var timer = Load();
        World.Step(0.1f);
        Assert.Equal(0f, timer.GetProgress());
        Assert.Equal(0, timer.GetSeconds(false));
        Assert.Empty(timer.GetString(string.Empty));
    }

    [Fact]
    public void ValueHoldersAndSceneFieldKeepTheirValues()
    {
        var text = DataAsset.Load<ScriptableString>("Greeting", s => s.Value = "hello");
        text.Value = "bye";
        var scenes = DataAsset.Load<ScriptableScenesArray>("Scenes", s => s.values = new[] { new SceneField { sceneName = "Main" } });
        // The assignment converts a SceneField to its scene name implicitly.
        string name = scenes.values[0];

        Assert.Equal("bye", text.Value);
        Assert.Equal("Main", name);
        Assert.Equal("Main", scenes.values[0].SceneName);
        Assert.Equal(string.Empty, new SceneField().SceneName);
    }
}
