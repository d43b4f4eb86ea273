using System.Numerics;
using Stage;

/// <summary>Drives its object round a circle, facing the way it goes: the viewpoint the showcase's level grows ahead of.</summary>
public sealed class CircleMover : Component, ITicking
{
    public Vector3 centre;
    public float radius = 5f;

    /// <summary>Units per second along the circle.</summary>
    public float speed = 1.5f;

    private float angle;

    public void Tick()
    {
        angle += speed / radius * Clock.DeltaTime;
        var offset = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius;
        var heading = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
        Transform.Position = centre + offset;
        Transform.Rotation = MathUtil.LookRotation(heading, Vector3.UnitY);
    }
}
