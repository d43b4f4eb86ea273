/// <summary>A level file that cannot be read: where (file, line, column; line 0 when no line is at fault) and what was expected.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string file, int line, int column, string problem)
        : base((line > 0 ? file + ":" + line + ":" + column : file) + ": " + problem)
    {
        File = file;
        Line = line;
        Column = column;
        Problem = problem;
    }

    public string File { get; }

    public int Line { get; }

    public int Column { get; }

    public string Problem { get; }
}
