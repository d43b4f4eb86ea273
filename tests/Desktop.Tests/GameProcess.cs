using System.Diagnostics;
using Xunit;

/// <summary>
/// Runs the real program as a child process, under a virtual X server when one can be had
/// (Xvfb), else on the current display.
/// </summary>
public static class GameProcess
{
    private static readonly Lazy<string?> Xvfb = new(() => FindOnPath("Xvfb"));

    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? NoDisplayReason =>
        Xvfb.Value != null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? null
            : "No display: install Xvfb (xvfb-run) or set DISPLAY to run the window tests.";

    /// <summary>
    /// A home whose sound configuration sends output nowhere: where the sound library is installed the real
    /// sound backend then opens and plays, with or without a sound card.
    /// </summary>
    private static readonly Lazy<string> SilentHome = new(() =>
    {
        var home = Path.Combine(Path.GetTempPath(), "gh-home-" + Environment.ProcessId);
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(home, true);
        return home;
    });

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Gravelhold.dll");

    /// <summary>Whether the sound library the sound backend needs is installed here.</summary>
    public static bool HasSoundLibrary => File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2") || File.Exists("/usr/lib/libasound.so.2");

    public static Result Run(params string[] args) => Start(true, args);

    public static Result RunHeadless(params string[] args) => Start(false, args);

    /// <summary>Another program built beside the tests (a probe), in a window like the game's.</summary>
    public static Result RunProgram(string dll, params string[] args) => Start(true, args, Path.Combine(AppContext.BaseDirectory, dll));

    /// <summary>A copy of the game at <paramref name="dll"/> (an absolute path), in a window or headless.</summary>
    public static Result RunCopy(string dll, bool window, params string[] args) => Start(window, args, dll);

    /// <summary>The game with its standard output sent to <paramref name="stdout"/> (a file or device) by the shell.</summary>
    public static Result RunInto(string stdout, params string[] args)
    {
        var info = new ProcessStartInfo("sh") { RedirectStandardError = true, UseShellExecute = false };
        info.Environment["HOME"] = SilentHome.Value;
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("exec dotnet \"$0\" \"$@\" > \"" + stdout + "\"");
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            process.Kill(true);
            Assert.Fail("The game did not finish within four minutes: " + string.Join(' ', args));
        }

        return new Result(process.ExitCode, string.Empty, stderr.Result);
    }

    /// <summary>The game with extra environment variables, in a window or headless.</summary>
    public static Result RunWithEnvironment(IReadOnlyDictionary<string, string> environment, bool window, params string[] args) =>
        Start(window, args, null, environment.ToDictionary(p => p.Key, p => (string?)p.Value));

    /// <summary>The game in a window on a virtual screen started with <paramref name="screenOptions"/> (such as "-extension GLX").</summary>
    public static Result RunOnScreen(string[] screenOptions, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Start(true, args, environment: environment, screenOptions: screenOptions);

    /// <summary>Runs the program as it is, without a virtual display, with <paramref name="environment"/> changed (null removes a variable).</summary>
    public static Result RunWith(IReadOnlyDictionary<string, string?> environment, params string[] args) => Start(false, args, environment: environment);

    private static Result Start(bool window, string[] args, string? program = null, IReadOnlyDictionary<string, string?>? environment = null, string[]? screenOptions = null)
    {
        program ??= ProgramPath;
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["HOME"] = SilentHome.Value;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            info.Environment[name] = value;
        }

        // A screen of our own rather than a wrapper script: the exit code is then the program's alone (the
        // wrapper's own clean-up can fail under load and replace it).
        using var screen = window && Xvfb.Value != null ? VirtualScreen.Start(Xvfb.Value, screenOptions ?? Array.Empty<string>()) : null;
        if (screen != null)
        {
            info.Environment["DISPLAY"] = screen.Display;
        }

        info.FileName = "dotnet";
        info.ArgumentList.Add(program);

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            process.Kill(true);
            Assert.Fail("The game did not finish within four minutes: " + string.Join(' ', args));
        }

        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>An Xvfb on a display number it picks and reports itself, so parallel runs never meet.</summary>
    private sealed class VirtualScreen : IDisposable
    {
        private readonly Process process;

        private VirtualScreen(Process process, string display)
        {
            this.process = process;
            Display = display;
        }

        public string Display { get; }

        public static VirtualScreen Start(string xvfb, string[] options)
        {
            var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }.Concat(options))
            {
                info.ArgumentList.Add(a);
            }

            var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();

            // The number is written once the server accepts connections.
            var line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromMinutes(1)) || string.IsNullOrWhiteSpace(line.Result))
            {
                process.Kill(true);
                Assert.Fail("the virtual screen did not start");
            }

            return new VirtualScreen(process, ":" + line.Result!.Trim());
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(true);
                process.WaitForExit(5000);
            }

            process.Dispose();
        }
    }

    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        /// <summary>The summary line a counted run prints last.</summary>
        public string Summary
        {
            get
            {
                foreach (var line in Output.Split('\n').Reverse())
                {
                    if (line.StartsWith("frames=", StringComparison.Ordinal))
                    {
                        return line.Trim();
                    }
                }

                return string.Empty;
            }
        }

        public override string ToString() => "exit " + ExitCode + "\n" + Output + "\n" + Errors;
    }
}

/// <summary>A test that needs a window; skipped with the reason when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = GameProcess.NoDisplayReason;
    }
}

/// <summary>A table of cases that each need a window; skipped with the reason when no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = GameProcess.NoDisplayReason;
    }
}
