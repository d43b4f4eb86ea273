using System.Collections;

namespace Stage;

/// <summary>Handle of a frame-spanning routine (a C# iterator) running on a behaviour.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal IEnumerator Body { get; }

    internal double ResumeAt { get; set; }

    internal bool WaitsInRealTime { get; set; }

    internal int LastStepFrame { get; set; }

    internal void Finish() => IsRunning = false;
}
