using System.Numerics;
using QuilloToolkit.LevelGen;

/// <summary>
/// Grows what the camera sees within reach, as its base does, but only ahead of the viewpoint and inside a
/// rectangle of the ground. The showcase's camera stands still and sees behind the viewpoint too; growing there
/// would place chunks that the pruning takes away in the same frame, over and over.
/// </summary>
public sealed class RegionViewValidator : PlayerViewPointValidator
{
    public Vector3 regionCentre;
    public Vector2 regionHalfSize = new(6f, 5f);

    public override bool ShouldConnectPoint(ConnectionPoint p)
    {
        var at = p.Transform.Position - regionCentre;
        return MathF.Abs(at.X) <= regionHalfSize.X && MathF.Abs(at.Z) <= regionHalfSize.Y
            && Transform.InverseTransformPoint(p.Transform.Position).Z > 0.2f && base.ShouldConnectPoint(p);
    }
}
