/*
 * Checks how a bounce adds a curve-shaped offset to an object's local scale, and where that scale
 * rests afterwards. xUnit builds a new instance for each test, so each starts from the
 * constructor's object at scale (1, 2, 1), with a curve that rises from 0 to 1 and returns to 0. A
 * test calls Bounce, steps the world by fixed frames and reads Scale.
 */
using System.Numerics;
using QuilloToolkit.Props;
using Stage;
using Xunit;

namespace Toolkit.Tests.Props;

public class ScaleBounceTests : HostedTest
{
    private readonly ScaleBounce bounce;

    public ScaleBounceTests()
    {
        var obj = World.CreateObject("Prop");
        obj.Transform.LocalScale = new Vector3(1, 2, 1);
        bounce = obj.AddComponent<ScaleBounce>();
        bounce.m_bounceCurve = new Curve(new CurveKey(0, 0, 2, 2), new CurveKey(0.5f, 1), new CurveKey(1, 0, -2, -2));
        // Runs one 0.05 s frame first, because Bounce advances by a frame as soon as it is called.
        World.Step(0.05f);
    }

    private Vector3 Scale => bounce.Transform.LocalScale;

    [Fact]
    public void SwellsAtMidTimeAndSettlesBackAtTheEnd()
    {
        var diff = new Vector3(0.2f, 0.2f, 0.2f);
        bounce.Bounce(diff, 0.3f);
        Assert.True(Scale.X > 1f, "The first step already advances by one frame.");

        // Bounce itself took 0.05 s, so these two frames reach 0.15 of 0.3 s, where the curve
        // gives 1 and each axis gains the full 0.2.
        World.Step(0.05f);
        World.Step(0.05f);
        Assert.Equal(new Vector3(1.2f, 2.2f, 1.2f), Scale, new VectorComparer(1e-4f));

        for (int i = 0; i < 3; i++)
        {
            World.Step(0.05f);
        }

        Assert.Equal(new Vector3(1, 2, 1), Scale, new VectorComparer(1e-4f));
    }

    [Fact]
    public void EndsOnTheCurvesLastValueEvenWhenFramesOvershoot()
    {
        bounce.m_bounceCurve = Curve.Linear(0, 0, 1, 1);
        // Frames of 0.1 s do not divide 0.25 s, so time jumps past the end; the last curve value,
        // 1, must still apply and leave X at 1 + 1.
        bounce.Bounce(new Vector3(1, 0, 0), 0.25f);

        for (int i = 0; i < 10; i++)
        {
            World.Step(0.1f);
        }

        Assert.Equal(new Vector3(2, 2, 1), Scale, new VectorComparer(1e-5f));
    }

    [Fact]
    public void ZeroDurationChangesNothing()
    {
        bounce.Bounce(new Vector3(5, 5, 5), 0f);
        World.Step(0.05f);
        World.Step(0.05f);

        // Compared without a tolerance, so a NaN from a division by the zero duration would fail
        // too.
        Assert.Equal(new Vector3(1, 2, 1), Scale);
    }

    [Fact]
    public void BouncesStartedWhileOneRunsNeverPileUp()
    {
        // A fleet that grows twice 0.1 s apart, a dozen times over: the object must still rest at its size.
        bounce.m_bounceCurve = FeedbackCurve;
        for (int level = 0; level < 12; level++)
        {
            bounce.Bounce(new Vector3(0.45f, 0.45f, 0.45f), 0.45f);
            World.Step(0.1f);
            bounce.Bounce(new Vector3(0.45f, 0.45f, 0.45f), 0.45f);
            for (int i = 0; i < 10; i++)
            {
                World.Step(0.1f);
            }
        }

        Assert.Equal(new Vector3(1, 2, 1), Scale, new VectorComparer(1e-4f));
    }

    [Fact]
    public void DisablingMidBounceLeavesTheScaleWhereTheBounceEnds()
    {
        // A HUD hidden at a level's end mid-bounce must not come back enlarged.
        bounce.m_bounceCurve = FeedbackCurve;
        bounce.Bounce(new Vector3(1, 0, 0), 1f);
        World.Step(0.3f);
        Assert.True(Scale.X > 1.5f);

        bounce.IsEnabled = false;
        // No frame runs between disabling and this check, so disabling itself has to finish the
        // bounce.
        Assert.Equal(new Vector3(1, 2, 1), Scale, new VectorComparer(1e-4f));
        bounce.IsEnabled = true;
        bounce.Bounce(new Vector3(1, 0, 0), 1f);
        for (int i = 0; i < 12; i++)
        {
            World.Step(0.1f);
        }

        Assert.Equal(new Vector3(1, 2, 1), Scale, new VectorComparer(1e-4f));
    }

    private static Curve FeedbackCurve => new(new CurveKey(0f, 0f), new CurveKey(0.33f, 1f), new CurveKey(1f, 0f));

    private sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        private readonly float tolerance;

        public VectorComparer(float tolerance) => this.tolerance = tolerance;

        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so need equal hashes, which a constant
        /// gives.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
