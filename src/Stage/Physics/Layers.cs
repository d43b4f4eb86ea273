/*
 * Maps layer numbers 0 to 31 to names and builds the bit masks that Physics.Raycast filters by,
 * where bit n stands for layer n. The names live in one process-wide table, filled by the static
 * constructor and put back to the three built-in names by ResetNames.
 */
namespace Stage;

/// <summary>The 32 object layers and their names.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 1;
    public const int UI = 5;

    private static readonly string[] Names = new string[32];

    static Layers() => ResetNames();

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public static int DefaultRaycastMask => DefaultRaycastLayers;

    public static void ResetNames()
    {
        Array.Fill(Names, string.Empty);
        Names[Default] = "Default";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[UI] = "UI";
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : string.Empty;

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        // Unnamed layers hold the empty string, so without this check an empty name would match
        // the first of them.
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        // The match is case-sensitive, and the lowest layer wins when two share a name.
        return Array.IndexOf(Names, name);
    }

    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= 32)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer lies in 0..31.");
        }

        Names[layer] = name ?? string.Empty;
    }

    public static int GetMask(params string[] names)
    {
        // Unknown names are skipped. "Default" and "UI" give 1 | 32 = 33; no known name gives 0,
        // which matches no layer.
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }
}
