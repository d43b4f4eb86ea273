using Stage;

/// <summary>
/// What a building shell was generated from, kept on the building's root in the template: the generator's values
/// and the scale that fits the shell on its pad.
/// </summary>
public sealed class ShellRecord : Component
{
    public int width;
    public int depth;

    /// <summary>Storeys including the roof storey, as the generator counts them.</summary>
    public int height;
    public int style;

    /// <summary>Storey height in the shell's own units (one unit per cell).</summary>
    public float levelHeight;

    /// <summary>Board units per shell unit.</summary>
    public float scale;
}
