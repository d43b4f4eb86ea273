namespace Stage;

/// <summary>
/// A component that needs a step every frame says so by implementing this; only these are in the frame's tick
/// list, so idle components cost nothing per frame. <see cref="Tick"/> runs once per frame after the component
/// has started, while it is active and enabled, in hierarchy order (lower <see cref="RunOrderAttribute"/> first).
/// </summary>
public interface ITicking
{
    void Tick();
}
