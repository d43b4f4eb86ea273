/*
 * Checks how FixedStep turns uneven frame times into whole steps. Take returns the steps due in a
 * frame and carries the remainder on to the next.
 */
namespace Stage.Tests;

public class FixedStepTests
{
    private const float Step = 1f / 60f;

    [Theory]
    [InlineData(new[] { Step, Step, Step }, new[] { 1, 1, 1 })]
    [InlineData(new[] { Step / 2, Step / 2, Step / 2, Step / 2 }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 3 * Step, 0f, 2.5f * Step, 0.5f * Step }, new[] { 3, 0, 2, 1 })]
    [InlineData(new[] { 1f, Step }, new[] { 8, 1 })]
    [InlineData(new[] { -1f, float.NaN, Step }, new[] { 0, 0, 1 })]
    public void RealTimeBecomesWholeStepsAndAStallIsCapped(float[] frames, int[] steps)
    {
        // Carrying shows in 2.5 steps giving 2 and the following half giving 1. A 1 s stall holds
        // 60 steps but yields 8, and the rest is dropped, since the next frame gives just 1.
        // Negative and NaN times count as nothing.
        var clock = new FixedStep(Step, maxStepsPerFrame: 8);
        Assert.Equal(steps, frames.Select(f => clock.Take(f)).ToArray());
    }

    [Fact]
    public void AnHourOfFramesOfOneStepNeverSkipsOrDoublesAStep()
    {
        var clock = new FixedStep(Step);
        // That is 216,000 frames; rounding errors must not build up into a missed or extra step.
        for (int i = 0; i < 60 * 3600; i++)
        {
            Assert.Equal(1, clock.Take(Step));
        }
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.5, 30)]
    [InlineData(2.0, 120)]
    [InlineData(3.0, 180)]
    public void TheRateScalesHowManyStepsASecondRuns(double rate, int stepsInASecond)
    {
        // Rate scales the time taken in: at 0.5 each frame adds half a step, so 60 frames give 30.
        var clock = new FixedStep(Step) { Rate = rate };
        int total = 0;
        for (int i = 0; i < 60; i++)
        {
            total += clock.Take(Step);
        }

        Assert.Equal(stepsInASecond, total);
    }
}
