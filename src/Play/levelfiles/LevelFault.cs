/// <summary>
/// One thing wrong with a level: where it stands in the text (line 0 when no line is at fault), the rule it
/// breaks, what was expected, and the map cells concerned (x, z as in <see cref="LevelDefinition.Cells"/>).
/// </summary>
public sealed record LevelFault(string File, int Line, int Column, string Rule, string Problem, IReadOnlyList<(int X, int Z)> Cells)
{
    public override string ToString() => (Line > 0 ? File + ":" + Line + ":" + Column : File) + ": " + Problem;
}

/// <summary>What reading and checking a level text found: the level as far as it could be read, and every fault.</summary>
public sealed class LevelReport
{
    public LevelReport(LevelDefinition definition, IReadOnlyList<LevelFault> faults)
    {
        Definition = definition;
        Faults = faults;
    }

    /// <summary>The level as read; with faults, a best effort (unknown cells as ground, broken legend lines left out).</summary>
    public LevelDefinition Definition { get; }

    /// <summary>In the order of the text: by line, then column; faults of the level as a whole (line 0) first.</summary>
    public IReadOnlyList<LevelFault> Faults { get; }

    public bool Playable => Faults.Count == 0;
}
