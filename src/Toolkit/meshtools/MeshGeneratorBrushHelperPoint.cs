using System.Numerics;

namespace QuilloPixels.MeshTools;

/// <summary>A named position kept with brush set-ups; no mesh operation reads it.</summary>
public sealed class MeshGeneratorBrushHelperPoint
{
#pragma warning disable CS0414 // Designer data: stored with the set-up, read by no code.
    private Vector3 m_position = Vector3.Zero;
    private string m_name = string.Empty;
#pragma warning restore CS0414
}
