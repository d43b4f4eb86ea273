namespace Stage;

/// <summary>
/// A displayed frame in which the world does not step (paused, or a frame shorter than a step): the pointer
/// is latched and routed to the user interface, and the components registered here take a turn, while the
/// clock, the ticks of everything else, routines and tweens stand still. A host runs it in such frames.
/// </summary>
public static class InterfaceFrame
{
    private static readonly List<ITicking> Registered = new();
    private static readonly List<ITicking> Running = new();

    static InterfaceFrame() => World.AddReset(Reset);

    /// <summary>Interface frames run so far; with <see cref="Clock.FrameCount"/> it numbers every displayed frame.</summary>
    public static int Count { get; private set; }

    /// <summary>Whether an interface frame is running now (a component that also ticks in steps can tell them apart).</summary>
    public static bool InProgress { get; private set; }

    /// <summary>Real seconds the frame now running lasts, as the host measured it (what real-time fades advance by).</summary>
    public static float RealDeltaTime { get; private set; }

    /// <summary>Every frame, stepped or not, counted once: what frame-long inputs are latched against.</summary>
    public static int FrameNumber => Clock.FrameCount + Count;

    public static void Register(ITicking component)
    {
        if (!Registered.Contains(component))
        {
            Registered.Add(component);
        }
    }

    public static void Unregister(ITicking component) => Registered.Remove(component);

    public static void Run(float realSeconds = 0f)
    {
        Count++;
        RealDeltaTime = realSeconds >= 0f && float.IsFinite(realSeconds) ? realSeconds : 0f;
        InProgress = true;
        try
        {
            Pointer.Latch();
            Guarded(UIEventSystem.ProcessPointer);
            Running.Clear();
            Running.AddRange(Registered);
            for (int i = 0; i < Running.Count; i++)
            {
                var ticker = Running[i];
                if (ticker is Component { IsActiveAndEnabled: true })
                {
                    Guarded(ticker.Tick);
                }
            }
        }
        finally
        {
            Running.Clear();
            InProgress = false;
        }
    }

    internal static void Reset()
    {
        Registered.Clear();
        Running.Clear();
        Count = 0;
        InProgress = false;
        RealDeltaTime = 0f;
    }

    /// <summary>One faulty component is logged and the frame goes on.</summary>
    private static void Guarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Interface frame: " + e);
        }
    }
}
