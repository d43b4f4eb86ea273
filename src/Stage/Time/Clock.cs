namespace Stage;

/// <summary>
/// Frame time of the current frame, advanced by <see cref="World.Step"/>. A host that runs fixed steps
/// (<see cref="FixedStep"/>) calls it once a step, so a frame here is one step and real time is step time.
/// </summary>
public static class Clock
{
    /// <summary>Scaled game time of this frame in seconds.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real (unscaled) time of this frame in seconds.</summary>
    public static float RealDeltaTime { get; private set; }

    /// <summary>Game time since the world started; stops while <see cref="TimeScale"/> is 0.</summary>
    public static double Time { get; private set; }

    public static double RealTime { get; private set; }

    public static int FrameCount { get; private set; }

    public static float TimeScale { get; set; } = 1f;

    internal static void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }

        FrameCount++;
        RealDeltaTime = realDelta;
        DeltaTime = realDelta * TimeScale;
        Time += DeltaTime;
        RealTime += realDelta;
    }

    internal static void Reset()
    {
        DeltaTime = 0f;
        RealDeltaTime = 0f;
        Time = 0;
        RealTime = 0;
        FrameCount = 0;
        TimeScale = 1f;
    }
}
