/*
 * Pins down how navigation presses queue up and are handed to frames. Presses wait until a
 * displayed frame or a world step picks them up, and stay readable until the next one replaces
 * them.
 */
namespace Stage.Tests;

public class NavigationInputTests : StageTest
{
    [Fact]
    public void APressCountsForTheNextFrameOnlyAndARepeatBeforeItWaitsForTheFrameAfter()
    {
        // Right, Right, Enter between two frames: the second Right must not be merged into the first.
        NavigationInput.Press(NavigationAction.Right);
        NavigationInput.Press(NavigationAction.Right);
        NavigationInput.Press(NavigationAction.Confirm);
        var seen = new List<string>();
        for (int frame = 0; frame < 3; frame++)
        {
            DisplayedFrame.Run(0.1, () => 0);
            seen.Add(NavigationInput.WasPressed(NavigationAction.Right) + "/" + NavigationInput.WasPressed(NavigationAction.Confirm));
        }

        // The repeated Right closes the first frame's batch, so Confirm, queued behind it, waits
        // too: frame 0 sees Right alone, frame 1 Right and Confirm, frame 2 nothing.
        Assert.Equal(new[] { "True/False", "True/True", "False/False" }, seen);
        Assert.False(NavigationInput.AnyPressed());
    }

    [Fact]
    public void PressesNobodyAskedForInTheirFrameAreGoneAfterIt()
    {
        NavigationInput.Press(NavigationAction.Pause);
        DisplayedFrame.Run(0.1, () => 0);
        // The first frame takes Pause; this one drops it, though nobody read it.
        DisplayedFrame.Run(0.1, () => 0);
        Assert.False(NavigationInput.WasPressed(NavigationAction.Pause));

        NavigationInput.Press(NavigationAction.Pause);
        World.Step(0.1f);
        Assert.True(NavigationInput.WasPressed(NavigationAction.Pause));
    }
}
