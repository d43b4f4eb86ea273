/// <summary>
/// A level file that cannot be read or played: every fault, one a line, each with its place (file, line,
/// column; line 0 when no line is at fault) and what was expected. The first fault's parts stand on their own.
/// </summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string file, int line, int column, string problem)
        : this(new[] { new LevelFault(file, line, column, "file", problem, Array.Empty<(int, int)>()) })
    {
    }

    public LevelFormatException(IReadOnlyList<LevelFault> faults)
        : base(string.Join("\n", faults))
    {
        Faults = faults;
        File = faults[0].File;
        Line = faults[0].Line;
        Column = faults[0].Column;
        Problem = faults[0].Problem;
    }

    public IReadOnlyList<LevelFault> Faults { get; }

    public string File { get; }

    public int Line { get; }

    public int Column { get; }

    public string Problem { get; }
}
