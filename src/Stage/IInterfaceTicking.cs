namespace Stage;

/// <summary>
/// A component that answers the player between steps says so by implementing this: keys, focus, hover,
/// panels placed on screen. <see cref="InterfaceTick"/> runs once per displayed frame in its interface pass,
/// after the frame's steps (none while paused), for every active and enabled component, started or not (one
/// made while paused answers before a step starts it), in the same
/// order as <see cref="ITicking.Tick"/>. It does not run in a step, so a key press is answered once a frame.
/// </summary>
public interface IInterfaceTicking
{
    void InterfaceTick();
}
