/*
 * Checks how pointer input becomes touch state, drag deltas and a virtual joystick. The
 * constructor sizes the screen and initializes a live EasyInputSetup, whose input module the tests
 * then read. Frame feeds one pointer sample and steps the world once, so a gesture is a series of
 * Frame calls with assertions in between. Touch state carries over between frames, which makes the
 * order of those calls part of each case. Two joystick tests instead set the touch points by hand
 * on their own EasyInput, with no world step.
 */
using System.Numerics;
using QuilloPixels;
using QuilloToolkit.EasyGame;
using Stage;
using Xunit;

namespace Toolkit.Tests.Ui;

public class TouchInputTests : UiFixture
{
    private readonly InputInterface input;

    public TouchInputTests()
    {
        // The expected numbers below depend on this width: a 54 pixel drag is 54 / 1080 = 0.05.
        Screen.SetSize(1080, 1920);
        var setup = Live<EasyInputSetup>("Input");
        setup.Initialize();
        input = Modules.Input;
    }

    [Fact]
    public void SetupRegistersItsInputAsTheInputModule()
    {
        var setup = World.FindAll<EasyInputSetup>(false)[0];
        Assert.True(setup.AreAllRequiredModulesReady());
        Assert.Same(setup.input, Modules.Input);
    }

    [Fact]
    public void PressAndReleaseInOneFrameIsATapWithoutHold()
    {
        Frame(new Vector2(300, 400), pressed: true, held: false, released: true);

        Assert.True(input.Touched());
        Assert.False(input.Touching());
        Assert.True(input.Released());
        // The cast reaches the position and delta fields, which the tests read from the concrete
        // class. Both positions are already back at zero in the frame that reports the release.
        var state = (EasyInput)input;
        Assert.Equal(Vector2.Zero, state.firstTouchPosition);
        Assert.Equal(Vector2.Zero, state.currentTouchPosition);

        // An idle frame must clear the flags, since Touched and Released hold for a single frame.
        Frame(new Vector2(300, 400), pressed: false, held: false, released: false);
        Assert.False(input.Touched() || input.Touching() || input.Released());
    }

    [Fact]
    public void DragReportsPositionsAndDeltasWithAZeroFirstFrame()
    {
        var state = (EasyInput)input;
        Frame(new Vector2(100, 100), pressed: true, held: true, released: false);
        Assert.True(input.Touched());
        Assert.True(input.Touching());
        // The press frame has no earlier position to measure from, so its delta is zero even
        // though the pointer is at (100, 100).
        Assert.Equal(0f, state.horizontalDeltaNormalized);
        Assert.Equal(new Vector2(100, 100), state.firstTouchPosition);

        // Moves +54 in x and -108 in y. Both axes are divided by the screen width: 54 / 1080 =
        // 0.05 and -108 / 1080 = -0.1, where the height of 1920 would give -0.05625. The y of -8
        // lies off the screen and is still reported unclamped.
        Frame(new Vector2(154, 100 - 108), pressed: false, held: true, released: false);
        Assert.False(input.Touched());
        Assert.True(input.Touching());
        Assert.Equal(0.05f, state.horizontalDeltaNormalized, 5);
        Assert.Equal(-0.1f, state.verticalDeltaNormalized, 5);
        Assert.Equal(new Vector2(100, 100), state.firstTouchPosition);
        Assert.Equal(new Vector2(154, -8), state.currentTouchPosition);

        // The pointer moves again in the release frame, yet the delta is zero because the touch
        // has ended.
        Frame(new Vector2(160, 0), pressed: false, held: false, released: true);
        Assert.True(input.Released());
        Assert.False(input.Touching());
        Assert.Equal(0f, state.horizontalDeltaNormalized);
        Assert.Equal(Vector2.Zero, state.firstTouchPosition);
    }

    /// <summary>
    /// The multiplier is applied before the cap: 0.05 * 30 = 1.5 is cut to 1, while -0.05 * 30
    /// stays at -1.5.
    /// </summary>
    [Theory]
    [InlineData(54f, 30f, 1f)]
    [InlineData(-54f, 30f, -1.5f)]
    [InlineData(54f, 1f, 0.05f)]
    public void HorizontalDeltaIsCappedAboveOnly(float dragX, float multiplier, float expected)
    {
        Frame(new Vector2(500, 500), pressed: true, held: true, released: false);
        Frame(new Vector2(500 + dragX, 500), pressed: false, held: true, released: false);

        Assert.Equal(expected, input.HorizontalDeltaNormalized(multiplier), 4);
    }

    [Fact]
    public void VerticalDeltaIsCappedAboveOnly()
    {
        Frame(new Vector2(500, 500), pressed: true, held: true, released: false);
        Frame(new Vector2(500, 554), pressed: false, held: true, released: false);
        Assert.Equal(1f, input.VerticalDeltaNormalized(30));

        // Moving back from 554 to 500 gives -54 / 1080 * 30 = -1.5, because the delta is taken
        // from the previous frame and not from the touch start.
        Frame(new Vector2(500, 500), pressed: false, held: true, released: false);
        Assert.Equal(-1.5f, input.VerticalDeltaNormalized(30), 4);
    }

    [Fact]
    public void TouchBeginningOnTheInterfaceIsIgnoredForItsWholeLength()
    {
        BuildButtonAtScreenCentre();
        var onButton = new Vector2(540, 960);

        // The press position decides for the whole touch, so dragging off the button or releasing
        // elsewhere must not wake the input.
        Frame(onButton, pressed: true, held: true, released: false);
        AssertSilent();
        Frame(new Vector2(100, 100), pressed: false, held: true, released: false);
        AssertSilent();
        Frame(new Vector2(100, 100), pressed: false, held: false, released: true);
        AssertSilent();

        // The next touch off the interface works as usual.
        Frame(new Vector2(100, 100), pressed: true, held: true, released: false);
        Assert.True(input.Touched());
    }

    [Fact]
    public void AnInterfaceElementOffTheUILayerDoesNotBlockTouches()
    {
        var button = BuildButtonAtScreenCentre();
        // Only the button leaves the UI layer; its canvas stays there, so the layer of the element
        // under the pointer is what counts.
        button.Owner.Layer = Layers.Default;

        Assert.False(PointerOverUI.IsPointerOverUIElement(null));
        Frame(new Vector2(540, 960), pressed: true, held: true, released: false);
        Assert.True(input.Touched());
    }

    [Fact]
    public void BreakDuringADragReleasesOnceThenSilencesTheRestOfIt()
    {
        var state = (EasyInput)input;
        Frame(new Vector2(100, 100), pressed: true, held: true, released: false);
        Frame(new Vector2(150, 100), pressed: false, held: true, released: false);

        // The break shows up in the next frame as a release, although the pointer is still held.
        // The remaining drag and the real release then stay silent, so a listener gets one release
        // per touch.
        input.BreakInput();
        Frame(new Vector2(200, 100), pressed: false, held: true, released: false);
        Assert.True(input.Released());
        Assert.False(input.Touching());
        Assert.Equal(Vector2.Zero, state.firstTouchPosition);
        Assert.Equal(Vector2.Zero, state.currentTouchPosition);
        Assert.Equal(0f, state.horizontalDeltaNormalized);

        Frame(new Vector2(250, 100), pressed: false, held: true, released: false);
        AssertSilent();
        Frame(new Vector2(250, 100), pressed: false, held: false, released: true);
        AssertSilent();
    }

    /// <summary>
    /// A drag is divided by half the screen width, 540 pixels: 810 / 540 = 1.5 and -135 / 540 =
    /// -0.25. The joint cap scales (1.5, 1.5) down to length 1, giving 0.7071 on each axis, while
    /// the separate cap cuts each axis to 1.
    /// </summary>
    [Theory]
    [InlineData(810f, 0f, true, false, 1f, 0f)]
    [InlineData(810f, 810f, true, true, 1f, 1f)]
    [InlineData(810f, 810f, true, false, 0.70710677f, 0.70710677f)]
    [InlineData(270f, -135f, true, false, 0.5f, -0.25f)]
    [InlineData(810f, 0f, false, false, 1.5f, 0f)]
    public void VirtualJoystickFollowsTheDragFromTheTouchStart(float dx, float dy, bool capAtOne, bool capSeparately, float x, float y)
    {
        var state = new EasyInput();
        state.SetFirstTouch(new Vector2(100, 200));
        state.SetCurrentTouch(new Vector2(100 + dx, 200 + dy));

        var v = state.VirtualJoystick(1f, capAtOne, capSeparately);
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);

        // The overload with two axes spreads the same result over them: x along the first vector,
        // y along the second.
        var world = state.VirtualJoystick(1f, capAtOne, capSeparately, Vector3.UnitX, Vector3.UnitZ);
        Assert.Equal(new Vector3(v.X, 0f, v.Y), world);
    }

    [Fact]
    public void BoundedJoystickIgnoresItsBoundsAndCapsByLengthOnly()
    {
        var state = new EasyInput();
        state.SetFirstTouch(new Vector2(0, 0));
        state.SetCurrentTouch(new Vector2(810, 810));

        // Clamping to the bounds would give 0.1 per axis. The result is 0.7071, the (1.5, 1.5)
        // drag scaled to length 1.
        var capped = state.VirtualJoystick(1f, -0.1f, 0.1f, -0.1f, 0.1f, true, true);
        Assert.Equal(0.70710677f, capped.X, 4);
        Assert.Equal(0.70710677f, capped.Y, 4);
        Assert.Equal(new Vector2(1.5f, 1.5f), state.VirtualJoystick(1f, 0f, 0f, 0f, 0f, false, true));
    }

    [Fact]
    public void JoystickIsZeroOutsideATouch()
    {
        Frame(new Vector2(100, 100), pressed: true, held: true, released: false);
        // An 800 pixel drag would read as about 1.48, but the release has already reset both touch
        // points.
        Frame(new Vector2(900, 100), pressed: false, held: false, released: true);

        Assert.Equal(Vector2.Zero, input.VirtualJoystick(1f, false, false));
    }

    private static void Frame(Vector2 position, bool pressed, bool held, bool released)
    {
        // The sample has to be fed before the step, because the step is what lets the input read
        // it.
        Pointer.Feed(position, pressed, held, released);
        World.Step(1f / 60f);
    }

    private static UIButton BuildButtonAtScreenCentre()
    {
        var canvas = Live<UICanvas>("Canvas", c => c.Owner.Layer = Layers.UI);
        Live<UIEventSystem>("Event System");
        return Live<UIButton>("Button", b =>
        {
            b.Owner.Layer = Layers.UI;
            b.Owner.AddComponent<UIRect>();
        }, canvas.Owner);
    }

    private void AssertSilent()
    {
        Assert.False(input.Touched());
        Assert.False(input.Touching());
        Assert.False(input.Released());
    }
}
