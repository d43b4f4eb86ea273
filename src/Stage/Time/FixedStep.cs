namespace Stage;

/// <summary>
/// Turns real time into whole simulation steps of <see cref="StepSeconds"/>. Real time piles up in an
/// accumulator; each displayed frame takes the steps that fit, at most <see cref="MaxStepsPerFrame"/>, and
/// drops what lies beyond so a stall does not snowball into a long catch-up. Because the world only ever
/// advances by whole steps, the same inputs on the same step numbers give the same game at any frame rate.
/// <see cref="Rate"/> scales real time before it is taken: 2 runs twice the steps per second, 0 runs none
/// (a pause), while commands may still be queued for the next step.
/// </summary>
public sealed class FixedStep
{
    public const float DefaultStepSeconds = 1f / 60f;

    public FixedStep(float stepSeconds = DefaultStepSeconds, int maxStepsPerFrame = 8)
    {
        if (!(stepSeconds > 0f) || maxStepsPerFrame < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(stepSeconds), "a step must be longer than 0 and a frame allow at least one step");
        }

        StepSeconds = stepSeconds;
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    public float StepSeconds { get; }

    public int MaxStepsPerFrame { get; set; }

    /// <summary>Game speed: steps run per step's worth of real time. 0 pauses.</summary>
    public double Rate { get; set; } = 1.0;

    /// <summary>Real time not yet turned into steps, in seconds.</summary>
    public double Pending { get; private set; }

    /// <summary>Real time thrown away because a frame would have needed more than the cap.</summary>
    public double Dropped { get; private set; }

    /// <summary>How many steps the frame that took <paramref name="realSeconds"/> should run.</summary>
    public int Take(double realSeconds)
    {
        if (double.IsNaN(realSeconds) || realSeconds < 0)
        {
            realSeconds = 0;
        }

        Pending += realSeconds * Math.Max(0.0, Rate);

        // A small tolerance keeps a frame of exactly one step from rounding down to none.
        int steps = (int)Math.Floor((Pending / StepSeconds) + 1e-6);
        if (steps > MaxStepsPerFrame)
        {
            Dropped += (steps - MaxStepsPerFrame) * (double)StepSeconds;
            steps = MaxStepsPerFrame;
            Pending = 0;
            return steps;
        }

        Pending = Math.Max(0, Pending - steps * (double)StepSeconds);
        return steps;
    }

    public void Clear()
    {
        Pending = 0;
        Dropped = 0;
    }
}
