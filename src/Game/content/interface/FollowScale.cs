using Stage;

/// <summary>Keeps its object at the local scale of another, so a frame around a label hides with it.</summary>
public sealed class FollowScale : Component
{
    public SceneObject? target;

    protected override void Tick()
    {
        if (target != null && !target.IsDestroyed)
        {
            Transform.LocalScale = target.Transform.LocalScale;
        }
    }
}
