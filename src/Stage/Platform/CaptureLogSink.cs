/*
 * Stores log lines in arrival order and offers their texts, whole or by level. Log.Capture
 * registers the sink and Dispose unregisters it, leaving the captured lines readable.
 */
namespace Stage;

/// <summary>Keeps log lines in memory; tests read them back.</summary>
public sealed class CaptureLogSink : ILogSink, IDisposable
{
    public List<LogLine> Lines { get; } = new();

    /// <summary>
    /// Evaluated afresh on each enumeration, so later lines show up.
    /// </summary>
    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Write(LogLevel level, string text) => Lines.Add(new LogLine(level, text));

    public void Clear() => Lines.Clear();

    public void Dispose() => Log.RemoveSink(this);
}
