/// <summary>A replay file that cannot be played; the message names the file and, where there is one, the line.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string path, int line, string message)
        : base(line > 0 ? path + ":" + line + ": " + message : path + ": " + message)
    {
        Path = path;
        Line = line;
    }

    public string Path { get; }

    /// <summary>1-based; 0 when the fault is the file as a whole.</summary>
    public int Line { get; }
}
