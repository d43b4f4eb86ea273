namespace Stage;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text);

public interface ILogSink
{
    void Write(LogLevel level, string text);
}

/// <summary>The engine's log: every subsystem reports problems here rather than by exceptions.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new() { new ConsoleLogSink() };

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        for (int i = 0; i < Sinks.Count; i++)
        {
            Sinks[i].Write(level, text);
        }
    }

    public static void AddSink(ILogSink sink) => Sinks.Add(sink);

    public static void RemoveSink(ILogSink sink) => Sinks.Remove(sink);

    /// <summary>Removes every sink of the given type (for example the console sink in a headless run).</summary>
    public static void RemoveSinks<T>() where T : ILogSink => Sinks.RemoveAll(s => s is T);

    /// <summary>Starts capturing lines until the returned sink is disposed.</summary>
    public static CaptureLogSink Capture()
    {
        var sink = new CaptureLogSink();
        AddSink(sink);
        return sink;
    }
}
