/*
 * Checks the shared host that runs coroutines independently of the loaded scene, and the component
 * that keeps its object across scene loads. The counting routine stores the frame number of each
 * run, so the lists show when a routine ran and when it stopped.
 */
using System.Collections;
using QuilloToolkit.EasyGame.Utils;
using Stage;
using Xunit;

namespace Toolkit.Tests.Framework;

public class RoutineHostTests : FrameworkFixture
{
    private static IEnumerator CountFrames(List<int> frames)
    {
        // Does not end by itself, so a list stops growing only when the routine is stopped or its
        // host goes away.
        while (true)
        {
            frames.Add(Clock.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void FirstStartCreatesTheHostAndLaterCallsReuseIt()
    {
        Assert.Empty(World.FindAll<RoutineHost>());
        var a = new List<int>();
        RoutineHost.Start(CountFrames(a));
        var host = RoutineHost.pInstance;
        RoutineHost.Start(CountFrames(new List<int>()));

        Assert.Same(host, Assert.Single(World.FindAll<RoutineHost>()));
        Assert.Same(World.PersistentScene, host.Owner.Scene);
        // Start runs the routine up to its first yield at once, so frame 0 is recorded without a
        // step.
        Assert.Equal(new[] { 0 }, a);
    }

    [Fact]
    public void RoutinesAreIndependentAndSurviveSceneChanges()
    {
        var a = new List<int>();
        var b = new List<int>();
        var handleA = RoutineHost.Start(CountFrames(a));
        RoutineHost.Start(CountFrames(b));
        World.Step(0.1f);

        RoutineHost.Stop(handleA);
        World.LoadScene("Next");
        Steps(2, 0.1f);

        // A ran at its start and in one step before Stop. B also ran in the two steps after the
        // scene load.
        Assert.Equal(new[] { 0, 1 }, a);
        Assert.Equal(new[] { 0, 1, 2, 3 }, b);
    }

    [Fact]
    public void ADestroyedHostIsReplacedOnNextUse()
    {
        var first = RoutineHost.pInstance;
        // No step follows, so the next access itself must notice that the old host is gone.
        World.DestroyImmediate(first.Owner);

        var second = RoutineHost.pInstance;

        Assert.NotSame(first, second);
        Assert.True(second.IsActiveAndEnabled);
    }

    [Fact]
    public void PersistAcrossScenesKeepsItsObject()
    {
        var kept = World.CreateObject("Music");
        new SceneObject("Child", kept);
        kept.AddComponent<PersistAcrossScenes>();
        var dropped = World.CreateObject("Level");

        World.LoadScene("Next");

        Assert.True(kept.IsAlive());
        Assert.Same(World.PersistentScene, kept.Scene);
        Assert.False(dropped.IsAlive());
    }
}
