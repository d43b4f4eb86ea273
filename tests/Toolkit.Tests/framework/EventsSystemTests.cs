/*
 * Exercises the events bus, which holds actions per event id and raises events at once or after a
 * delay in game time. A test registers actions that write into heard, raises an event, then
 * compares the order heard and the captured log lines. xUnit builds a new instance of the class
 * for each test, so the bus and the list start empty. Delayed raises advance when a test steps the
 * world, so those tests drive the frames themselves.
 */
using QuilloToolkit.EasyGame;
using Stage;
using Xunit;

namespace Toolkit.Tests.Framework;

public class EventsSystemTests : FrameworkFixture
{
    private readonly EventsSystem bus = new();
    private readonly List<string> heard = new();

    /// <summary>
    /// Each call makes a new delegate with its own captured text, and two of them are not equal
    /// even for the same text. A test that wants to remove an action must keep the delegate it
    /// added.
    /// </summary>
    private Action Record(string text) => () => heard.Add(text);

    [Fact]
    public void EventsRaisedInsideActionsRunAfterTheCurrentListBreadthFirst()
    {
        // Win's list runs to its end while NextLevel and OpenSettings wait in the queue. NextLevel
        // then queues CloseSettings behind OpenSettings, which gives next, open, close. Nested
        // delivery would put "next" before "win 1 done".
        bus.AddAction(EventsIds.Win, () => { heard.Add("win 1"); bus.InvokeEvent(EventsIds.NextLevel); heard.Add("win 1 done"); });
        bus.AddAction(EventsIds.Win, () => { heard.Add("win 2"); bus.InvokeEvent(EventsIds.OpenSettings); });
        bus.AddAction(EventsIds.NextLevel, () => { heard.Add("next"); bus.InvokeEvent(EventsIds.CloseSettings); });
        bus.AddAction(EventsIds.OpenSettings, Record("open"));
        bus.AddAction(EventsIds.CloseSettings, Record("close"));

        bus.InvokeEvent(EventsIds.Win);

        Assert.Equal(new[] { "win 1", "win 1 done", "win 2", "next", "open", "close" }, heard);
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void AnEventComingBackInItsChainIsStoppedWithTheLoopReport()
    {
        using var expected = ExpectError("but it was already invoked this frame!");
        bus.AddAction(EventsIds.Win, () => bus.InvokeEvent(EventsIds.NextLevel));
        bus.AddAction(EventsIds.NextLevel, () => { heard.Add("next"); bus.InvokeEvent(EventsIds.NextLevel); });

        bus.InvokeEvent(EventsIds.Win);

        Assert.Equal(new[] { "next" }, heard);
        // The report lists the chain from index 0 in the order the ids ran, then names the refused
        // id on the error line.
        Assert.Equal(
            new[]
            {
                new LogLine(LogLevel.Info, "Potential event loop stopped!"),
                new LogLine(LogLevel.Info, "Event 0: Win"),
                new LogLine(LogLevel.Info, "Event 1: NextLevel"),
                new LogLine(LogLevel.Error, "Trying to invoke: NextLevel but it was already invoked this frame!"),
            },
            Log.Lines);

        // The chain is over: a new outermost raise of the same id runs again.
        bus.InvokeEvent(EventsIds.NextLevel);
        Assert.Equal(new[] { "next", "next" }, heard);
    }

    [Fact]
    public void TwoActionsRaisingTheSameEventRunItOnceAndTheLoopStopDropsTheRestOfTheQueue()
    {
        // Win leaves NewLevelStart, NewLevelStart, OpenSettings in the queue. The first runs, the
        // second is a repeat within the chain and stops it, so OpenSettings is dropped and "open"
        // is not heard.
        using var expected = ExpectError("but it was already invoked this frame!");
        bus.AddAction(EventsIds.Win, () => bus.InvokeEvent(EventsIds.NewLevelStart));
        bus.AddAction(EventsIds.Win, () => bus.InvokeEvent(EventsIds.NewLevelStart));
        bus.AddAction(EventsIds.Win, () => bus.InvokeEvent(EventsIds.OpenSettings));
        bus.AddAction(EventsIds.NewLevelStart, Record("start"));
        bus.AddAction(EventsIds.OpenSettings, Record("open"));

        bus.InvokeEvent(EventsIds.Win);

        Assert.Equal(new[] { "start" }, heard);
        Assert.Equal("Trying to invoke: NewLevelStart but it was already invoked this frame!", Assert.Single(Log.Errors));
    }

    [Fact]
    public void SameActionAddedTwiceRunsTwiceAndOneRemoveLeavesOneCopy()
    {
        int calls = 0;
        // Both conversions of Count to a delegate share method and captured state, so they compare
        // equal and RemoveAction can match them.
        void Count() => calls++;
        bus.AddAction(EventsIds.Win, Count);
        bus.AddAction(EventsIds.Win, Count);
        bus.InvokeEvent(EventsIds.Win);
        Assert.Equal(2, calls);

        bus.RemoveAction(EventsIds.Win, Count);
        // Removing from an id without actions, or removing an action that was not added, changes
        // nothing and logs nothing. One copy of Count is left, so the total goes from 2 to 3.
        bus.RemoveAction(EventsIds.Loose, Count);
        bus.RemoveAction(EventsIds.Win, Record("never added"));
        bus.InvokeEvent(EventsIds.Win);
        Assert.Equal(3, calls);
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void RemovingDropsTheMostRecentlyAddedEqualAction()
    {
        var first = new Listener("first", heard);
        var second = new Listener("second", heard);
        bus.AddAction(EventsIds.Win, first.Hear);
        bus.AddAction(EventsIds.Win, second.Hear);
        // The list is now first, second, first. Removing the last match leaves first, second;
        // removing the earliest match would leave second, first.
        bus.AddAction(EventsIds.Win, first.Hear);

        bus.RemoveAction(EventsIds.Win, first.Hear);
        bus.InvokeEvent(EventsIds.Win);

        Assert.Equal(new[] { "first", "second" }, heard);
    }

    [Fact]
    public void DebugLinesTellWhetherAnIdHasActions()
    {
        bus.Setup(true);
        bus.AddAction(EventsIds.Win, Record("win"));
        bus.AddAction(EventsIds.Loose, Record("loose"));
        // This delegate was not added to Loose, so nothing is removed. Adding and removing write
        // no info line even with debug on, as the expected list shows.
        bus.RemoveAction(EventsIds.Loose, heard.Clear);

        bus.InvokeEvent(EventsIds.Win);
        bus.InvokeEvent(EventsIds.RepeatLevel);
        // 42 has no name in the enum, so its text is the number. Such an id is treated like one
        // without actions and does not throw.
        bus.InvokeEvent((EventsIds)42);

        Assert.Equal(
            new[]
            {
                "Invoking event: Win",
                "Invoking event: RepeatLevel but there are now actions assigned to it.",
                "Invoking event: 42 but there are now actions assigned to it.",
            },
            Log.Infos);
    }

    [Fact]
    public void ActionsAddedOrRemovedDuringDeliveryDoNotBreakIt()
    {
        Action? late = null;
        Action removed = Record("removed");
        // A raise delivers to the actions present when its delivery began: the removed one still
        // runs and the late one waits for the next raise. The second raise adds late again, yet it
        // is heard once there for the same reason.
        bus.AddAction(EventsIds.Win, () =>
        {
            heard.Add("first");
            bus.RemoveAction(EventsIds.Win, removed);
            late ??= Record("late");
            bus.AddAction(EventsIds.Win, late);
        });
        bus.AddAction(EventsIds.Win, removed);

        bus.InvokeEvent(EventsIds.Win);
        Assert.Equal(new[] { "first", "removed" }, heard);

        heard.Clear();
        bus.InvokeEvent(EventsIds.Win);
        Assert.Equal(new[] { "first", "late" }, heard);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void AThrowingActionIsLoggedTheChainGoesOnAndTheBusIsNotLeftInProgress()
    {
        // The exception is caught per action, so "after" still runs and the NextLevel queued
        // earlier is still delivered.
        using var expected = ExpectError("threw System.InvalidOperationException: boom");
        bus.AddAction(EventsIds.Win, () => bus.InvokeEvent(EventsIds.NextLevel));
        bus.AddAction(EventsIds.Win, () => throw new InvalidOperationException("boom"));
        bus.AddAction(EventsIds.Win, Record("after"));
        bus.AddAction(EventsIds.NextLevel, Record("next"));

        bus.InvokeEvent(EventsIds.Win);

        Assert.Equal(new[] { "after", "next" }, heard);
        var error = Assert.Single(Log.Errors);
        Assert.Contains("Win", error, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: boom", error, StringComparison.Ordinal);

        // A bus still marked as in progress would queue or refuse this raise instead of running
        // it.
        heard.Clear();
        bus.InvokeEvent(EventsIds.NextLevel);
        Assert.Equal(new[] { "next" }, heard);
    }

    [Fact]
    public void DelayedRaiseRunsAfterItsGameTimeAsAnOutermostRaise()
    {
        bus.Setup(true);
        bus.AddAction(EventsIds.Win, Record("win"));
        bus.InvokeEventWithDelay(EventsIds.Win, 0.5f);
        Assert.Equal("Invoking event: Win with a delay of: 0.50 seconds.", Assert.Single(Log.Infos));

        // Four steps give 0.4 of the 0.5 seconds. The three steps at time scale 0 add nothing, and
        // the last step reaches 0.5.
        Steps(4, 0.1f);
        Assert.Empty(heard);
        Clock.TimeScale = 0f;
        Steps(3, 0.1f);
        Assert.Empty(heard);
        Clock.TimeScale = 1f;
        World.Step(0.1f);
        Assert.Equal(new[] { "win" }, heard);
        Assert.Equal("Invoking event: Win", Log.Infos.Last());
    }

    [Fact]
    public void ZeroDelayIsRaisedInALaterFrameAndEachCallHasItsOwnRoutine()
    {
        bus.AddAction(EventsIds.Win, Record("win"));
        bus.AddAction(EventsIds.Win, () => bus.InvokeEventWithDelay(EventsIds.Loose, 0f));
        bus.AddAction(EventsIds.Loose, Record("loose"));

        // Both Win raises fall in the same frame without a loop report, since each starts its own
        // chain. Each one asks for Loose with zero delay, which waits for the next frame.
        bus.InvokeEventWithDelay(EventsIds.Win, 0f);
        bus.InvokeEventWithDelay(EventsIds.Win, 0f);
        Assert.Empty(heard);

        World.Step(0.016f);
        Assert.Equal(new[] { "win", "win" }, heard);
        World.Step(0.016f);
        Assert.Equal(new[] { "win", "win", "loose", "loose" }, heard);
    }

    [Fact]
    public void DelayedRaiseIsDeliveredAfterASceneChange()
    {
        bus.AddAction(EventsIds.NextLevel, Record("next"));
        // Half of the delay passes before the scene change and the rest after it, so the waiting
        // routine must outlive the scene.
        bus.InvokeEventWithDelay(EventsIds.NextLevel, 0.2f);
        World.Step(0.1f);

        World.LoadScene("Other");
        Steps(2, 0.1f);

        Assert.Equal(new[] { "next" }, heard);
    }

    /// <summary>
    /// Delegates are equal when method and target both match. Two instances give actions with the
    /// same method but different targets.
    /// </summary>
    private sealed class Listener(string name, List<string> heard)
    {
        public void Hear() => heard.Add(name);
    }
}
