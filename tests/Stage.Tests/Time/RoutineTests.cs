/*
 * Checks when routines start, resume, wait, stop and fail. Most tests start an iterator on the
 * shared host and advance the World in frames of 0.1 s, then compare the recorded steps.
 * StartRoutine runs the first part of the iterator inside the call, and later parts run in later
 * frames. The handle it returns tells whether the routine still runs.
 */
using System.Collections;

namespace Stage.Tests;

public class RoutineTests : StageTest
{
    private readonly Host host;

    /// <summary>
    /// xUnit builds this class anew for each test, so each has its own host, active in the scene
    /// from the start.
    /// </summary>
    public RoutineTests() => host = World.CreateObject("host").AddComponent<Host>();

    [Fact]
    public void FirstStepRunsInsideTheStartCallThenOncePerFrame()
    {
        var steps = new List<int>();
        host.StartRoutine(EveryFrame(steps, 3));
        // The 0 is recorded before StartRoutine returns, with no frame passed.
        Assert.Equal(new[] { 0 }, steps);

        World.Step(0.1f);
        Assert.Equal(new[] { 0, 1 }, steps);
        // Two frames finish the remaining steps 2 and 3; the other three show that a finished
        // routine adds nothing.
        Steps(5);
        Assert.Equal(new[] { 0, 1, 2, 3 }, steps);
    }

    [Fact]
    public void ZeroSecondWaitResumesInALaterFrame()
    {
        bool resumed = false;
        host.StartRoutine(After(Wait.Seconds(0f), () => resumed = true));
        // Even a wait of zero seconds hands control back, so the rest cannot run inside the start
        // call.
        Assert.False(resumed);
        World.Step(0.1f);
        Assert.True(resumed);
    }

    [Fact]
    public void RoutineStartedDuringAFrameResumesNextFrame()
    {
        var starter = World.CreateObject("starter").AddComponent<StartsInTick>();
        World.Step(0.1f);
        // The routine recorded frame 1 inside Tick. A second 1 here would mean that it was also
        // resumed in the frame that started it.
        Assert.Equal(new[] { 1 }, starter.Frames);
        World.Step(0.1f);
        Assert.Equal(new[] { 1, 2 }, starter.Frames);
    }

    /// <summary>Frame time 0.1 s; the wait ends in the frame in which its clock has reached the duration.</summary>
    [Theory]
    [InlineData(false, 1f, 5)]
    [InlineData(true, 1f, 5)]
    [InlineData(false, 0.5f, 10)]
    [InlineData(true, 0.5f, 5)]
    [InlineData(true, 0f, 5)]
    public void WaitsCountGameOrRealTime(bool realTime, float timeScale, int expectedFrame)
    {
        // At scale 0.5 a frame of 0.1 s adds 0.05 s of game time, so 0.5 s takes 10 frames by game
        // time and 5 by real time. Real waits end even at scale 0.
        Clock.TimeScale = timeScale;
        bool resumed = false;
        host.StartRoutine(After(realTime ? Wait.RealSeconds(0.5f) : Wait.Seconds(0.5f), () => resumed = true));
        Assert.Equal(expectedFrame, StepUntil(() => resumed, maxFrames: 20));
    }

    [Fact]
    public void GameTimeWaitNeverEndsWhileTimeIsStopped()
    {
        Clock.TimeScale = 0f;
        bool resumed = false;
        host.StartRoutine(After(Wait.Seconds(0.1f), () => resumed = true));
        // Fifty frames at scale 0 add no game time. A single frame at scale 1 then supplies the
        // 0.1 s still missing.
        Steps(50);
        Assert.False(resumed);

        Clock.TimeScale = 1f;
        World.Step(0.1f);
        Assert.True(resumed);
    }

    [Fact]
    public void StopByHandleEndsOnlyThatRoutine()
    {
        var a = new List<int>();
        var b = new List<int>();
        var first = host.StartRoutine(EveryFrame(a, 10));
        host.StartRoutine(EveryFrame(b, 10));
        host.StopRoutine(first);
        Steps(2);
        Assert.False(first.IsRunning);
        // The 0 comes from the start call, before the routine was stopped.
        Assert.Equal(new[] { 0 }, a);
        Assert.Equal(new[] { 0, 1, 2 }, b);
    }

    public static TheoryData<string> Interruptions => new() { "disable component", "deactivate object", "deactivate parent", "destroy", "destroy immediately" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void RoutinesStopWhenTheirBehaviourStopsRunning(string how)
    {
        var parent = World.CreateObject("parent");
        // Placed under a parent so that one case can deactivate the host through its ancestor
        // alone.
        host.Owner.SetParent(parent);
        var steps = new List<int>();
        var routine = host.StartRoutine(EveryFrame(steps, 10));
        World.Step(0.1f);

        switch (how)
        {
            case "disable component": host.IsEnabled = false; break;
            case "deactivate object": host.Owner.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            // Destroy acts on the owner at the end of the coming frame, while the default case
            // removes just the component, at once.
            case "destroy": World.Destroy(host.Owner); break;
            default: World.DestroyImmediate(host); break;
        }

        Steps(3);
        // Everything is switched back on to show that an interrupted routine has ended for good
        // and was not merely paused.
        host.IsEnabled = true;
        host.Owner.SetActive(true);
        parent.SetActive(true);
        Steps(3);
        Assert.False(routine.IsRunning);
        // Destruction waits for the end of the frame, so that frame's step still runs.
        Assert.Equal(how == "destroy" ? 3 : 2, steps.Count);
    }

    [Fact]
    public void StartingOnAnInactiveBehaviourWarnsAndReturnsAFinishedHandle()
    {
        using var log = Log.Capture();
        host.Owner.SetActive(false);
        var steps = new List<int>();
        var routine = host.StartRoutine(EveryFrame(steps, 3));
        Assert.False(routine.IsRunning);
        // Not even the first part of the iterator runs, unlike a start on an active host.
        Assert.Empty(steps);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void FailingRoutineIsLoggedAndOthersGoOn()
    {
        using var expected = ExpectError("routine failed");
        using var log = Log.Capture();
        var steps = new List<int>();
        // Started before the healthy routine, so the test also shows that a failure does not keep
        // a later one from its steps.
        var bad = host.StartRoutine(FailsOnSecondStep());
        host.StartRoutine(EveryFrame(steps, 3));
        Steps(2);
        Assert.False(bad.IsRunning);
        Assert.Equal(new[] { 0, 1, 2 }, steps);
        // The entry begins with the object's name and the behaviour's type, which lets a reader of
        // the log find the source of the exception.
        Assert.StartsWith("host (Stage.Tests.RoutineTests+Host) routine failed: System.InvalidOperationException: broken", Assert.Single(log.Errors));
    }

    [Fact]
    public void RoutinesOnKeptObjectsSurviveASceneLoad()
    {
        // Has to come before the load, which destroys what is left in the old scene and would end
        // the routine with it.
        World.KeepAcrossScenes(host.Owner);
        var steps = new List<int>();
        host.StartRoutine(EveryFrame(steps, 5));
        World.LoadScene("next");
        Steps(2);
        Assert.Equal(new[] { 0, 1, 2 }, steps);
    }

    [Fact]
    public void ClockSeparatesGameAndRealTime()
    {
        Clock.TimeScale = 0.5f;
        // Four frames of 0.25 s make 1 s of real time. At half scale each adds 0.125 s of game
        // time, 0.5 s in total.
        Steps(4, 0.25f);
        Assert.Equal(4, Clock.FrameCount);
        Assert.Equal(0.125f, Clock.DeltaTime);
        Assert.Equal(0.25f, Clock.RealDeltaTime);
        Assert.Equal(0.5, Clock.Time, 6);
        Assert.Equal(1.0, Clock.RealTime, 6);
    }

    private static IEnumerator EveryFrame(List<int> steps, int count)
    {
        // Records count + 1 numbers but yields count times. The check inside ends the iterator
        // right after the last number, without using up another frame.
        for (int i = 0; i <= count; i++)
        {
            steps.Add(i);
            if (i < count)
            {
                yield return null;
            }
        }
    }

    private static IEnumerator After(Wait wait, Action then)
    {
        yield return wait;
        then();
    }

    private static IEnumerator FailsOnSecondStep()
    {
        // Yielding first lets StartRoutine return a handle; the exception then comes in the next
        // frame.
        yield return null;
        throw new InvalidOperationException("broken");
    }

    private sealed class Host : Behaviour
    {
    }

    private sealed class StartsInTick : Behaviour, ITicking
    {
        public readonly List<int> Frames = new();
        private bool started;

        public void Tick()
        {
            // Without this flag each tick would start another recorder and the frame numbers would
            // repeat.
            if (!started)
            {
                started = true;
                StartRoutine(Record());
            }
        }

        private IEnumerator Record()
        {
            while (true)
            {
                // Storing the frame number, not a counter, reveals two resumes within one frame.
                Frames.Add(Clock.FrameCount);
                yield return null;
            }
        }
    }
}
