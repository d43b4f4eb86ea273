namespace Stage;

/// <summary>
/// A plainer look for an object that is small on screen: while the stand-in mesh's bounds span fewer than
/// <see cref="MaxPixels"/> pixels, the renderer draws that mesh in the material of <see cref="ColourOf"/> in place of
/// the object and everything beneath it. Far away, a detailed object costs its full vertex count for a few pixels.
/// </summary>
public sealed class StandIn : Component
{
    /// <summary>Drawn with the object's own pose; its bounds also give the object's size on screen.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The renderer whose first material the stand-in takes, so it follows recolouring; none is plain white.</summary>
    public MeshRenderer? ColourOf { get; set; }

    public float MaxPixels { get; set; } = 6f;
}
