/*
 * Checks that a log capture sorts lines by level, and that the console sink sends errors and other
 * lines to different streams.
 */
namespace Stage.Tests;

public class LogTests : StageTest
{
    [Fact]
    public void CaptureKeepsLinesWithLevelsUntilDisposed()
    {
        // Without this, the error logged below would fail the test at its end.
        using var expected = ExpectError("broken");
        var log = Log.Capture();
        Log.Info("Level 3 started");
        Log.Warning("careful");
        Log.Error("broken");
        // Ends the capture but leaves the collected lines readable; the line logged next must not
        // appear in them.
        log.Dispose();
        Log.Info("after");

        Assert.Equal(new[] { "Level 3 started", "careful", "broken" }, log.Texts);
        Assert.Equal(new[] { "Level 3 started" }, log.Infos);
        Assert.Equal(new[] { "careful" }, log.Warnings);
        Assert.Equal(new[] { "broken" }, log.Errors);
    }

    [Fact]
    public void ConsoleSinkWritesErrorsToStandardError()
    {
        var sink = new ConsoleLogSink();
        var output = new StringWriter();
        var errors = new StringWriter();
        // The console writers are process-wide, so they are kept here and put back in the finally
        // block even if a write throws.
        var (oldOut, oldError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            ConsoleLogSink.Muted = false;
            sink.Write(LogLevel.Info, "hello");
            sink.Write(LogLevel.Error, "bad");
            ConsoleLogSink.Muted = true;
            sink.Write(LogLevel.Info, "quiet");
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }

        // Info goes out bare, errors carry a prefix, and the muted line is missing.
        Assert.Equal("hello" + Environment.NewLine, output.ToString());
        Assert.Equal("[error] bad" + Environment.NewLine, errors.ToString());
    }
}
