using System.Diagnostics;
using System.Text;
using Xunit;

/// <summary>
/// A virtual X screen of its own with the real program on it, its output gathered, and xdotool to press keys
/// and click on it as a hand would. Both processes are killed when it is disposed.
/// </summary>
public sealed class XWindowSession : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly StringBuilder output = new();
    private readonly Process screen;
    private Process? game;

    public XWindowSession(int firstDisplay, int width = Width, int height = Height)
    {
        // A display number of our own, so that parallel runs do not meet.
        for (int n = firstDisplay + (Environment.ProcessId % 200); ; n++)
        {
            if (!File.Exists("/tmp/.X" + n + "-lock"))
            {
                Display = ":" + n;
                break;
            }
        }

        screen = Process.Start(new ProcessStartInfo("Xvfb", Display + " -screen 0 " + width + "x" + height + "x24 -nolisten tcp")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        Until(() => File.Exists("/tmp/.X11-unix/X" + Display[1..]), 200, "the virtual screen did not start");
    }

    public string Display { get; } = string.Empty;

    public void Dispose()
    {
        Stop(game);
        Stop(screen);
    }

    /// <summary>The program has exited (a counted run ends by itself).</summary>
    public bool Exited => game is { HasExited: true };

    public void StartGame(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(GameProcess.ProgramPath);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }

        info.Environment["DISPLAY"] = Display;
        game = Process.Start(info)!;
        game.OutputDataReceived += (_, e) => Append(e.Data);
        game.ErrorDataReceived += (_, e) => Append(e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
    }

    public void Append(string? line)
    {
        if (line != null)
        {
            lock (output)
            {
                output.Append(line).Append('\n');
            }
        }
    }

    public string Text()
    {
        lock (output)
        {
            return output.ToString();
        }
    }

    public bool Seen(string text) => Text().Contains(text, StringComparison.Ordinal);

    /// <summary>Whether <paramref name="text"/> came out after the last <paramref name="after"/> (after anything, when null).</summary>
    public bool SeenAfter(string text, string? after)
    {
        var all = Text();
        int from = after == null ? 0 : all.LastIndexOf(after, StringComparison.Ordinal);
        return from >= 0 && all.IndexOf(text, from + (after?.Length ?? 0), StringComparison.Ordinal) >= 0;
    }

    /// <summary>How often <paramref name="text"/> has come out so far.</summary>
    public int Count(string text)
    {
        var all = Text();
        int n = 0;
        for (int at = all.IndexOf(text, StringComparison.Ordinal); at >= 0; at = all.IndexOf(text, at + text.Length, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }

    /// <summary>Presses <paramref name="key"/> and waits until the game says <paramref name="said"/> once more, or <paramref name="stop"/> holds.</summary>
    public void PressAndWait(string key, string said, Func<bool> stop, int tenths = 100)
    {
        int before = Count(said);
        Press(key);
        Until(() => Count(said) > before || stop(), tenths, "\"" + key + "\" never made the game say \"" + said + "\"");
    }

    public void WaitFor(string text, int tenths = 600, string? after = null) => Until(() => SeenAfter(text, after), tenths, "never saw \"" + text + "\"");

    public void Until(Func<bool> condition, int tenths, string why)
    {
        for (int i = 0; i < tenths; i++)
        {
            if (condition())
            {
                return;
            }

            Assert.False(game is { HasExited: true }, "the game exited\n" + Text());
            Thread.Sleep(100);
        }

        Assert.Fail(why + "\n" + Text());
    }

    /// <summary>A key held for a moment, as a hand presses it, so that a frame sees it down.</summary>
    public void Press(string key)
    {
        Xdotool("keydown", key);
        Thread.Sleep(80);
        Xdotool("keyup", key);
        Thread.Sleep(60);
    }

    public void Xdotool(params string[] args) => XdotoolOutput(args);

    /// <summary>A left click at <paramref name="x"/>, <paramref name="y"/> of <paramref name="window"/>, held long enough for a frame to see it.</summary>
    public void ClickIn(string window, int x, int y)
    {
        Xdotool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(60);
        Xdotool("mousedown", "1");
        Thread.Sleep(40);
        Xdotool("mouseup", "1");
    }

    public string XdotoolOutput(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["DISPLAY"] = Display;
        using var process = Process.Start(info)!;
        var text = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(60000), "xdotool " + string.Join(' ', args) + " hung");
        return text.Result;
    }

    private static void Stop(Process? process)
    {
        if (process != null && !process.HasExited)
        {
            process.Kill(true);
            process.WaitForExit(5000);
        }

        process?.Dispose();
    }
}
