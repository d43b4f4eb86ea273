/*
 * Start runs a routine's first step at once and keeps it only if it yielded. Update later resumes
 * the kept routines whose wait is over, then removes the finished ones from the list and from
 * their owners. StepOnce links the two by turning each yielded value into the ResumeAt time that
 * Update checks.
 */
namespace Stage;

/// <summary>Resumes routines once per frame in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    // Waits compare accumulated times; a tiny tolerance keeps sums like 5 × 0.1 from missing 0.5 by a rounding.
    private const double Tolerance = 1e-6;

    private readonly List<Routine> running = new();

    public int Count => running.Count;

    public void Start(Routine routine)
    {
        // Stamped before the step, so an Update later in this same frame skips the routine.
        routine.LastStepFrame = Clock.FrameCount;
        StepOnce(routine);
        if (routine.IsRunning)
        {
            running.Add(routine);
        }
        else
        {
            routine.Owner.Routines.Remove(routine);
        }
    }

    public void Update()
    {
        // Routines started by a body during this pass are appended past this count and first
        // resume in a later frame.
        int count = running.Count;
        int frame = Clock.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var routine = running[i];
            if (!routine.IsRunning || routine.LastStepFrame == frame)
            {
                continue;
            }

            if (!routine.Owner.IsActiveAndEnabled)
            {
                // An inactive owner ends the routine for good; enabling it again does not resume
                // it.
                routine.Finish();
                continue;
            }

            double now = routine.WaitsInRealTime ? Clock.RealTime : Clock.Time;
            if (now + Tolerance < routine.ResumeAt)
            {
                continue;
            }

            routine.LastStepFrame = frame;
            StepOnce(routine);
        }

        // Compacts in place only after the stepping loop, which keeps the start order and leaves
        // that loop's indexes valid.
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var routine = running[i];
            if (routine.IsRunning)
            {
                running[kept++] = routine;
            }
            else
            {
                routine.Owner.Routines.Remove(routine);
            }
        }

        running.RemoveRange(kept, running.Count - kept);
    }

    public void Clear() => running.Clear();

    private static void StepOnce(Routine routine)
    {
        try
        {
            if (!routine.Body.MoveNext())
            {
                routine.Finish();
                return;
            }

            switch (routine.Body.Current)
            {
                case Wait wait:
                    routine.WaitsInRealTime = wait.RealTime;
                    routine.ResumeAt = (wait.RealTime ? Clock.RealTime : Clock.Time) + Math.Max(0f, wait.Duration);
                    break;
                default:
                    routine.WaitsInRealTime = false;
                    // Null or any other value is due at once, so only LastStepFrame holds it until
                    // the next frame.
                    routine.ResumeAt = double.MinValue;
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error(routine.Owner + " routine failed: " + e.GetType().FullName + ": " + e.Message + Environment.NewLine + e.StackTrace);
            routine.Finish();
        }
    }
}
