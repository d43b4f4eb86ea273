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
        World.Step(0.05f);
    }

    private Vector3 Scale => bounce.Transform.LocalScale;

    [Fact]
    public void SwellsAtMidTimeAndSettlesBackAtTheEnd()
    {
        var diff = new Vector3(0.2f, 0.2f, 0.2f);
        bounce.Bounce(diff, 0.3f);
        Assert.True(Scale.X > 1f, "The first step already advances by one frame.");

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

        Assert.Equal(new Vector3(1, 2, 1), Scale);
    }

    [Fact]
    public void SecondBounceStartsFromThePartlyBouncedScale()
    {
        bounce.m_bounceCurve = Curve.Linear(0, 0, 1, 1);
        bounce.Bounce(new Vector3(1, 0, 0), 0.2f);
        World.Step(0.05f);
        float partly = Scale.X;

        bounce.Bounce(new Vector3(0, 0, 1), 0.2f);
        for (int i = 0; i < 10; i++)
        {
            World.Step(0.05f);
        }

        // The later bounce writes last and owns the x it started from.
        Assert.True(partly > 1f && partly < 2f);
        Assert.Equal(new Vector3(partly, 2, 2), Scale, new VectorComparer(1e-4f));
    }

    [Fact]
    public void DisablingStopsTheBounceWhereItIs()
    {
        bounce.m_bounceCurve = Curve.Linear(0, 0, 1, 1);
        bounce.Bounce(new Vector3(1, 0, 0), 1f);
        World.Step(0.1f);
        var held = Scale;

        bounce.IsEnabled = false;
        World.Step(0.1f);
        bounce.IsEnabled = true;
        World.Step(0.1f);

        Assert.Equal(held, Scale);
    }

    private sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        private readonly float tolerance;

        public VectorComparer(float tolerance) => this.tolerance = tolerance;

        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
