using System.Collections;

namespace Stage;

/// <summary>A component that can run frame-spanning routines; they stop when it is disabled or destroyed.</summary>
public abstract class Behaviour : Component
{
    internal readonly List<Routine> Routines = new();

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new Routine(this, routine);
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Routine not started on " + this + ": it is inactive or destroyed.");
            handle.Finish();
            return handle;
        }

        Routines.Add(handle);
        World.Routines.Start(handle);
        return handle;
    }

    public void StopRoutine(Routine? handle)
    {
        if (handle != null && handle.Owner == this)
        {
            handle.Finish();
            Routines.Remove(handle);
        }
    }

    public void StopAllRoutines()
    {
        foreach (var routine in Routines)
        {
            routine.Finish();
        }

        Routines.Clear();
    }

    internal override void StopRoutinesOnDisable() => StopAllRoutines();
}
