using Stage;

namespace Testing;

/// <summary>
/// Keeps the error lines no open expectation allowed, and the expectations that saw no line, for the test host to
/// fail on at the end of the test (failing inside a dispose would hide the test's own failure).
/// </summary>
public sealed class StrictLogSink : ILogSink
{
    private readonly List<string> unexpected = new();
    private readonly List<Expectation> open = new();

    public void Write(LogLevel level, string text)
    {
        if (level != LogLevel.Error)
        {
            return;
        }

        bool allowed = false;
        foreach (var expectation in open)
        {
            if (text.Contains(expectation.Text, StringComparison.Ordinal))
            {
                expectation.Seen = true;
                allowed = true;
            }
        }

        if (!allowed)
        {
            unexpected.Add(text);
        }
    }

    public IDisposable Expect(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        var expectation = new Expectation(this, text);
        open.Add(expectation);
        return expectation;
    }

    public List<string> TakeUnexpected()
    {
        foreach (var expectation in open.ToArray())
        {
            expectation.Dispose();
        }

        var lines = new List<string>(unexpected);
        Clear();
        return lines;
    }

    public void Clear()
    {
        unexpected.Clear();
        open.Clear();
    }

    private sealed class Expectation(StrictLogSink sink, string text) : IDisposable
    {
        public string Text { get; } = text;

        public bool Seen { get; set; }

        public void Dispose()
        {
            if (!sink.open.Remove(this))
            {
                return;
            }

            if (!Seen)
            {
                sink.unexpected.Add("(an error line containing \"" + Text + "\" was expected, but none was logged)");
            }
        }
    }
}
