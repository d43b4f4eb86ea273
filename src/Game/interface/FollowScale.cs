using Stage;

/// <summary>
/// Keeps its object at the local scale of another, so a frame around a label hides with it; in the interface
/// pass too, as a level held under its start countdown does not step.
/// </summary>
[RunOrder(100)] // after the label it follows has set its scale this frame
public sealed class FollowScale : Component, ITicking, IInterfaceTicking
{
    public SceneObject? target;

    public void InterfaceTick() => Tick();

    public void Tick()
    {
        if (target != null && !target.IsDestroyed)
        {
            Transform.LocalScale = target.Transform.LocalScale;
        }
    }
}
