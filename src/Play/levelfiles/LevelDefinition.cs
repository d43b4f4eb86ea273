/// <summary>A level as its file describes it, checked and ready to be built into a template.</summary>
public sealed class LevelDefinition
{
    public string File { get; init; } = string.Empty;

    public string Name { get; init; } = string.Empty;

    /// <summary>Vertical field of view in degrees for this level; 0 keeps the camera's own.</summary>
    public float FovOverride { get; init; }

    /// <summary>Unfinished sites can be fought for and taken (<c>rules: contest</c>); false plays the classic rules.</summary>
    public bool Contest { get; init; }

    public int Width { get; init; }

    public int Depth { get; init; }

    /// <summary>One character per cell, indexed x + z × width; row z = 0 is the last map line (nearest the viewer).</summary>
    public char[] Cells { get; init; } = Array.Empty<char>();

    public List<SitePlan> Sites { get; } = new();

    public List<BasePlan> Bases { get; } = new();

    /// <summary>Where the 'map:' key stands, for problems of the map as a whole.</summary>
    public int MapLine { get; init; }

    public int MapColumn { get; init; }

    public char CellAt(int x, int z) => Cells[x + z * Width];

    public bool IsDrivable(int x, int z) => Cells[x + z * Width] != LevelFile.Ground;

    /// <summary>The cells that show <paramref name="symbol"/>, nearest row first.</summary>
    public IReadOnlyList<(int X, int Z)> CellsOf(char symbol)
    {
        var found = new List<(int, int)>();
        for (int i = 0; i < Cells.Length; i++)
        {
            if (Cells[i] == symbol)
            {
                found.Add((i % Width, i / Width));
            }
        }

        return found;
    }
}

/// <summary>A construction site on the map.</summary>
public sealed class SitePlan
{
    public char Symbol { get; init; }

    public int X { get; init; }

    public int Z { get; init; }

    public int MinTrucks { get; init; }

    public int BuildPoints { get; init; }

    /// <summary>Storeys of the finished building.</summary>
    public int Floors { get; init; }

    public int Line { get; init; }

    public int Column { get; init; }

    /// <summary>Its legend line has a fault: it stands on the map, but the checks of the whole level leave it out.</summary>
    public bool Faulty { get; init; }
}

/// <summary>A player's base on the map.</summary>
public sealed class BasePlan
{
    public char Symbol { get; init; }

    public int X { get; init; }

    public int Z { get; init; }

    public int PlayerId { get; init; }

    public bool Human { get; init; }

    public int StartingTrucks { get; init; }

    public float TruckSpeed { get; init; }

    public float DecisionWindow { get; init; }

    public float DecisionChance { get; init; }

    public float SendAllChance { get; init; }

    /// <summary>How the computer plays; <see cref="RivalStyle.Random"/> (no style=) keeps the window, chance and send-all rules.</summary>
    public RivalStyle Style { get; init; }

    public int Line { get; init; }

    public int Column { get; init; }

    /// <summary>Its legend line has a fault: it stands on the map, but the checks of the whole level leave it out.</summary>
    public bool Faulty { get; init; }
}
