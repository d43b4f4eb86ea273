using Stage;

namespace Desktop;

// A log sink is where text meets the console.
#pragma warning disable RS0030

/// <summary>
/// Warnings and errors to standard error, information dropped unless asked for (--verbose, to standard
/// output): play stays quiet, but a problem must never pass in silence.
/// </summary>
public sealed class StandardErrorLogSink(bool verbose = false) : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
        {
            Console.Error.WriteLine("[error] " + text);
        }
        else if (level == LogLevel.Warning)
        {
            Console.Error.WriteLine("[warning] " + text);
        }
        else if (verbose)
        {
            Console.WriteLine(text);
        }
    }
}
