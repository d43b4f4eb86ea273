namespace Stage;

// A log sink is where text meets the console.
#pragma warning disable RS0030

public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lets a headless run or a test silence the console without touching other sinks.</summary>
    public static bool Muted { get; set; }

    public void Write(LogLevel level, string text)
    {
        if (Muted)
        {
            return;
        }

        switch (level)
        {
            case LogLevel.Error:
                Console.Error.WriteLine("[error] " + text);
                break;
            case LogLevel.Warning:
                Console.Error.WriteLine("[warning] " + text);
                break;
            default:
                Console.WriteLine(text);
                break;
        }
    }
}
