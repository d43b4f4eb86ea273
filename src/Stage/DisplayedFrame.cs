namespace Stage;

/// <summary>The phases of a displayed frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>No displayed frame is running.</summary>
    Between,

    /// <summary>The host feeds the pointer and the keys.</summary>
    Input,

    /// <summary>0..n fixed steps of <see cref="World.Step"/>.</summary>
    Steps,

    /// <summary>One pass for the interface: the pointer to the user interface, then every <see cref="IInterfaceTicking"/>.</summary>
    Interface,

    /// <summary>The host draws what the world holds.</summary>
    Draw,
}

/// <summary>
/// One displayed frame in its named phases: input → 0..n fixed steps → one interface pass → draw. Each runs
/// once, in this order; a step asked for in another phase throws, so the order holds wherever a frame runs.
/// A step outside a displayed frame (a headless loop, a test stepping the world) counts as a frame of its own.
/// </summary>
public static class DisplayedFrame
{
    /// <summary>The phase running now.</summary>
    public static FramePhase Phase { get; private set; }

    /// <summary>Displayed frames begun so far: what a key press is latched against.</summary>
    public static int Number { get; private set; }

    /// <summary>Real seconds the current frame lasts (a bare step's real length outside a displayed frame).</summary>
    public static double RealSeconds { get; private set; }

    /// <summary>Steps the current frame has run so far: 0 in a frame that stands still (paused).</summary>
    public static int Steps { get; private set; }

    /// <summary>Runs one displayed frame of <paramref name="realSeconds"/>; returns what <paramref name="steps"/> returned.</summary>
    /// <param name="steps">Runs the fixed steps that fall due and returns how many ran.</param>
    public static int Run(double realSeconds, Func<int> steps, Action? input = null, Action? draw = null)
    {
        if (Phase != FramePhase.Between)
        {
            throw new InvalidOperationException("A displayed frame began inside another one, in its " + Phase + " phase.");
        }

        Number++;
        RealSeconds = realSeconds;
        Steps = 0;
        try
        {
            Phase = FramePhase.Input;
            input?.Invoke();
            Phase = FramePhase.Steps;
            int ran = steps();
            Phase = FramePhase.Interface;
            World.RunInterfacePass();
            Phase = FramePhase.Draw;
            draw?.Invoke();
            return ran;
        }
        finally
        {
            Phase = FramePhase.Between;
        }
    }

    /// <summary>Called as a step begins: in the steps phase, or as a frame of its own between frames.</summary>
    internal static void EnterStep(float deltaTime)
    {
        if (Phase == FramePhase.Between)
        {
            Number++;
            RealSeconds = deltaTime;
            Steps = 0;
        }
        else if (Phase != FramePhase.Steps)
        {
            throw new InvalidOperationException("World.Step runs in a displayed frame's steps phase, not in its " + Phase + " phase.");
        }

        Steps++;
    }

    internal static void Reset()
    {
        Phase = FramePhase.Between;
        Number = 0;
        RealSeconds = 0;
        Steps = 0;
    }
}
