namespace Stage;

/// <summary>
/// Where a component is in its life. The stages only move forward, and may be skipped (a component destroyed
/// before its object was ever active goes from <see cref="NotCreated"/> straight to <see cref="Destroyed"/>).
/// Whether it is enabled right now is not a stage: that goes on and off (<see cref="Component.IsEnabled"/>).
/// </summary>
public enum ComponentState
{
    /// <summary>Added, but its object has not been live and active yet (templates stay here); no hook has run.</summary>
    NotCreated,

    /// <summary><c>Created</c> has run; <c>Started</c> runs in the next start pass while it is active and enabled.</summary>
    Created,

    /// <summary><c>Started</c> has run; it ticks every frame it is active and enabled, if it is <see cref="ITicking"/>.</summary>
    Started,

    /// <summary>
    /// Destroyed by <see cref="World.Destroy(Component)"/> after its <c>Created</c>: it neither starts nor ticks
    /// any more, and its <c>Disabled</c> and <c>Destroyed</c> run at the end of the frame. Components of a destroyed
    /// object keep their stage until then: the tree is torn down as a whole at the end of the frame.
    /// </summary>
    DestroyPending,

    /// <summary>Gone: reads as absent, and no hook runs again.</summary>
    Destroyed,
}
