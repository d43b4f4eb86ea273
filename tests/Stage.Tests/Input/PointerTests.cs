/*
 * Checks the pointer state that a World.Step leaves after the input given before it. Pressed and
 * Released are edges that last for one step, while Held stays true from the press until the
 * release.
 */
namespace Stage.Tests;

public class PointerTests : StageTest
{
    [Fact]
    public void PressHoldAndReleaseAreLatchedPerFrame()
    {
        Pointer.MoveTo(new Vector2(10, 20));
        Pointer.Press();
        World.Step(0.1f);
        Assert.Equal((true, true, false), (Pointer.Pressed, Pointer.Held, Pointer.Released));
        Assert.Equal(new Vector2(10, 20), Pointer.Position);

        // No new input: the press edge has expired but the button is still down.
        World.Step(0.1f);
        Assert.Equal((false, true, false), (Pointer.Pressed, Pointer.Held, Pointer.Released));

        Pointer.Release();
        World.Step(0.1f);
        Assert.Equal((false, false, true), (Pointer.Pressed, Pointer.Held, Pointer.Released));

        World.Step(0.1f);
        Assert.Equal((false, false, false), (Pointer.Pressed, Pointer.Held, Pointer.Released));
    }

    [Fact]
    public void TapWithinOneFrameIsBothPressedAndReleased()
    {
        // Both edges must survive a tap shorter than a frame, while Held is already false because
        // the button ended up.
        Pointer.Press();
        Pointer.Release();
        World.Step(0.1f);
        Assert.Equal((true, false, true), (Pointer.Pressed, Pointer.Held, Pointer.Released));
    }

    [Fact]
    public void ReleaseWithoutPressIsNotAReleaseAndFeedSetsAFrame()
    {
        // The button was never down, so there is no edge to report.
        Pointer.Release();
        World.Step(0.1f);
        Assert.False(Pointer.Released);

        Pointer.Feed(new Vector2(5, 6), pressed: true, held: true, released: false);
        World.Step(0.1f);
        Assert.True(Pointer.Pressed && Pointer.Held);
        Assert.Equal(new Vector2(5, 6), Pointer.Position);
    }
}
