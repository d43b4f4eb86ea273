namespace Stage;

/// <summary>
/// What a routine yields: <c>null</c> resumes next frame; <see cref="Seconds"/> after that much game time
/// (it stops while the time scale is 0); <see cref="RealSeconds"/> after real time. A wait of 0 still
/// resumes in a later frame. A wait holds no state of its own, so one instance may be yielded again and again.
/// </summary>
public sealed class Wait
{
    private Wait(float duration, bool realTime)
    {
        Duration = duration;
        RealTime = realTime;
    }

    public float Duration { get; }

    public bool RealTime { get; }

    public static Wait Seconds(float seconds) => new(seconds, false);

    public static Wait RealSeconds(float seconds) => new(seconds, true);
}
