/*
 * Checks how one displayed frame is put together around the world's steps. DisplayedFrame.Run
 * takes a callback that performs the steps and returns their count, with optional input and draw
 * callbacks, and makes the interface pass itself. Components and callbacks write to a shared
 * journal whose order is compared with the expected one. The remaining tests cover key presses,
 * calls made in the wrong phase and a component that throws.
 */
namespace Stage.Tests;

/// <summary>A displayed frame runs input, its steps, one interface pass and the draw, in that order and each once.</summary>
public class DisplayedFrameTests : StageTest
{
    /// <summary>
    /// Static so that the nested components can write to it. It outlives a test instance, so the
    /// constructor empties it.
    /// </summary>
    private static readonly List<string> Journal = new();

    public DisplayedFrameTests() => Journal.Clear();

    /// <summary>
    /// With no steps the ticks vanish, but input, the interface pass and the draw still happen
    /// once. With two, the ticks repeat per step and the interface pass does not.
    /// </summary>
    [Theory]
    [InlineData(2, "input,tick:a,tick:b,tick:a,tick:b,interface:a,interface:b,draw")]
    [InlineData(0, "input,interface:a,interface:b,draw")]
    public void PhasesRunInOrderAndTheInterfacePassOncePerFrame(int steps, string expected)
    {
        World.CreateObject("a").AddComponent<Both>();
        World.CreateObject("b").AddComponent<Both>();
        World.Step(0.1f);
        // Drops what the warm-up step logged, so that only the measured frame is compared.
        Journal.Clear();

        DisplayedFrame.Run(0.1, () =>
        {
            for (int i = 0; i < steps; i++)
            {
                World.Step(0.1f);
            }

            return steps;
        }, () => Journal.Add("input"), () => Journal.Add("draw"));

        Assert.Equal(expected, string.Join(',', Journal));
        Assert.Equal(FramePhase.Between, DisplayedFrame.Phase);
    }

    [Fact]
    public void AKeyPressHoldsForTheWholeFrameAndAStepOutsideAFrameIsAFrameOfItsOwn()
    {
        NavigationInput.Press(NavigationAction.Confirm);
        var seen = new List<bool>();
        DisplayedFrame.Run(0.1, () =>
        {
            World.Step(0.05f);
            seen.Add(NavigationInput.WasPressed(NavigationAction.Confirm));
            World.Step(0.05f);
            seen.Add(NavigationInput.WasPressed(NavigationAction.Confirm));
            return 2;
        }, draw: () => seen.Add(NavigationInput.WasPressed(NavigationAction.Confirm)));

        // Outside a frame, the step counts as a new frame, so the press made before the last one
        // is over and the fourth reading is false.
        World.Step(0.1f);
        seen.Add(NavigationInput.WasPressed(NavigationAction.Confirm));
        Assert.Equal(new[] { true, true, true, false }, seen);
    }

    [Fact]
    public void AStepAskedForOutsideTheStepsPhaseThrows()
    {
        var e = Assert.Throws<InvalidOperationException>(() => DisplayedFrame.Run(0.1, () => 0, draw: () => World.Step(0.1f)));
        Assert.Equal("World.Step runs in a displayed frame's steps phase, not in its Draw phase.", e.Message);
        // A frame cannot be started from inside another frame's steps callback.
        Assert.Throws<InvalidOperationException>(() => DisplayedFrame.Run(0.1, () => DisplayedFrame.Run(0.1, () => 0)));
        // The phase returns to Between even after an exception leaves Run, so one failed frame
        // does not block the next.
        Assert.Equal(FramePhase.Between, DisplayedFrame.Phase);
    }

    [Fact]
    public void AFaultyInterfaceTickIsLoggedLikeAnyHookAndThePassGoesOn()
    {
        using var expected = ExpectError("bad (Stage.Tests.DisplayedFrameTests+Faulty) threw System.InvalidOperationException: boom");
        // Created before the good object, so the throw comes first and the good one's entry proves
        // that the pass went on.
        World.CreateObject("bad").AddComponent<Faulty>();
        World.CreateObject("good").AddComponent<Both>();
        World.Step(0.1f);
        Journal.Clear();

        DisplayedFrame.Run(0.1, () => 0);

        Assert.Equal(new[] { "interface:good" }, Journal);
    }

    private sealed class Both : Component, ITicking, IInterfaceTicking
    {
        public void Tick() => Journal.Add("tick:" + Owner.Name);

        public void InterfaceTick() => Journal.Add("interface:" + Owner.Name);
    }

    private sealed class Faulty : Component, IInterfaceTicking
    {
        public void InterfaceTick() => throw new InvalidOperationException("boom");
    }
}
