/*
 * Checks tweens that move or scale an object over game time, and the easing curves behind them. A
 * tween starts moving in the frame after the call, reaches its end value exactly and then reports
 * IsDone. Positions are given in world space, while scale is local.
 */
namespace Stage.Tests;

public class TweenTests : StageTest
{
    private readonly SceneObject target;

    public TweenTests()
    {
        var parent = World.CreateObject("parent");
        // The raised and scaled parent makes world and local heights differ: world 1 is local (1 -
        // 10) / 2 = -4.5. A tween that mixed them up would miss its target.
        parent.Transform.Position = new Vector3(0, 10, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        target = new SceneObject("target", parent);
        target.Transform.Position = new Vector3(3, 1, 4);
    }

    public static TheoryData<Ease> Eases => new() { Ease.Default, Ease.Linear, Ease.InCirc, Ease.OutCirc, Ease.InOutQuad };

    [Theory]
    [MemberData(nameof(Eases))]
    public void MoveYReachesWorldHeightExactlyAtTheEndAndKeepsXZ(Ease ease)
    {
        var tween = Tween.MoveY(target, 6f, 1f, ease);
        int frames = StepUntil(() => tween.IsDone, maxFrames: 20);
        Assert.Equal(10, frames);
        // Compared without tolerance: the last frame must set the end value itself and not a sum
        // of small steps. X and Z must come through unchanged.
        Assert.Equal(new Vector3(3, 6, 4), target.Transform.Position);
    }

    [Theory]
    [MemberData(nameof(Eases))]
    public void ScaleReachesLocalScaleExactly(Ease ease)
    {
        Tween.Scale(target, new Vector3(0.5f, 2f, 1f), 0.3f, ease);
        Steps(3);
        Assert.Equal(new Vector3(0.5f, 2f, 1f), target.Transform.LocalScale);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InCirc, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.8660254f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.Default, 0.75f)]
    public void EasesPassThroughEndsAndTheirMidpoint(Ease ease, float middle)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        // For example, InCirc at 0.5 is 1 - sqrt(1 - 0.25) = 0.134, and OutCirc is its mirror
        // image, 0.866.
        Assert.Equal(middle, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Times past 1 are held at the end, so a long frame cannot overshoot.
        Assert.Equal(1f, Easing.Evaluate(ease, 3f), 5);
    }

    [Fact]
    public void TweenStartsInTheNextFrameAndFollowsItsEase()
    {
        Tween.MoveY(target, 2f, 1f, Ease.OutCirc);
        Assert.Equal(1f, target.Transform.Position.Y);
        Steps(5);
        // Five frames are half of the 1 s, so the height is 1 plus 0.866 of the one-unit climb.
        Assert.Equal(1f + Easing.Evaluate(Ease.OutCirc, 0.5f), target.Transform.Position.Y, 4);
    }

    [Fact]
    public void TweenPausesWithGameTime()
    {
        Clock.TimeScale = 0f;
        var tween = Tween.MoveY(target, 2f, 0.5f);
        Steps(20);
        Assert.False(tween.IsDone);
        Assert.Equal(1f, target.Transform.Position.Y, 5);
    }

    [Fact]
    public void ZeroDurationAppliesAtOnce()
    {
        var tween = Tween.Scale(target, Vector3.Zero, 0f);
        // With no duration the value is set inside the call, before any frame.
        Assert.True(tween.IsDone);
        Assert.Equal(Vector3.Zero, target.Transform.LocalScale);
    }

    [Fact]
    public void TweenOnDestroyedObjectEndsQuietly()
    {
        using var log = Log.Capture();
        bool completed = false;
        var tween = Tween.MoveY(target, 5f, 1f).OnComplete(() => completed = true);
        // One frame puts the tween under way before its target goes.
        World.Step(0.1f);
        World.Destroy(target);
        Steps(20);
        Assert.True(tween.IsDone);
        // A tween that loses its target counts as done but does not report completion, so
        // OnComplete cannot be relied on for cleanup.
        Assert.False(completed);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void OnCompleteRunsOnceAtTheEnd()
    {
        int completed = 0;
        Tween.Move(target, new Vector3(0, 0, 0), 0.2f).OnComplete(() => completed++);
        // The tween ends after two frames; the other three would expose a repeated callback.
        Steps(5);
        Assert.Equal(1, completed);
        Assert.Equal(Vector3.Zero, target.Transform.Position);
    }
}
