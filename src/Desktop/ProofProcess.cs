using System.Diagnostics;
using System.Globalization;
using Stage;

namespace Desktop;

/// <summary>
/// Proves the editor's level in a process of its own (this program with <c>--prove</c>): a proof plays whole games,
/// each in a fresh world, and the window's world must go on drawing the editor meanwhile. Progress is read from the
/// child's "game K/N" lines; Cancel kills it. The child lives no longer than the window: the window stops every
/// proof as it closes, and a child whose parent died without a word (killed) sees its input end and stops too. Its
/// level file and its games lie in one run folder, removed with the proof or by a later run.
/// </summary>
public static class ProofProcess
{
    /// <summary>Set for the child: it ends once its standard input, the parent's end of a pipe, closes.</summary>
    public const string ChildVariable = "GRAVELHOLD_PROOF_CHILD";

    private static readonly List<Running> Live = new();

    public static ProofJob Start(string text, string fileName)
    {
        var job = new ProofJob();
        RunDirectory? directory = null;
        Process? process = null;
        try
        {
            directory = RunDirectory.Create(RunDirectory.ProofPrefix);
            string path = Path.Combine(directory.Path, fileName);
            File.WriteAllText(path, text);
            process = Process.Start(StartInfo(path, directory.Path)) ?? throw new IOException("the process did not start");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or CommandLineException)
        {
            job.Summary = "The proof could not start: " + e.Message;
            job.Finished = true;
            directory?.Dispose();
            return job;
        }

        var running = new Running(process, directory);
        lock (Live)
        {
            Live.Add(running);
        }

        job.Cancel = () =>
        {
            job.Cancelled = true;
            Kill(process);
        };
        Task.Run(() => Follow(running, job, fileName));
        return job;
    }

    /// <summary>Ends every proof still running and removes its folder: the window is closing, whichever way.</summary>
    public static void StopAll()
    {
        Running[] stopping;
        lock (Live)
        {
            stopping = Live.ToArray();
            Live.Clear();
        }

        foreach (var running in stopping)
        {
            Kill(running.Process);
            try
            {
                running.Process.WaitForExit(TimeSpan.FromSeconds(5));
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
            }

            running.Directory.Dispose();
        }
    }

    /// <summary>In the child: ends the process once the parent's pipe on standard input closes.</summary>
    public static void EndWithParent()
    {
        new Thread(() =>
        {
#pragma warning disable RS0030 // the pipe from the parent is the child's standard input
            using var input = Console.OpenStandardInput();
#pragma warning restore RS0030
            var buffer = new byte[256];
            try
            {
                while (input.Read(buffer, 0, buffer.Length) > 0)
                {
                }
            }
            catch (IOException)
            {
            }

            Environment.Exit(ProveCommand.NotProven);
        })
        { IsBackground = true, Name = "proof parent watch" }.Start();
    }

    private static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It had ended already.
        }
    }

    private static ProcessStartInfo StartInfo(string levelPath, string folder)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment[ChildVariable] = "1";

        // The child's own folder for its games then lies in ours, and goes with it however the child ends.
        info.Environment["TMPDIR"] = folder;

        // Run as "dotnet Gravelhold.dll": the child needs the program's own assembly named.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            info.ArgumentList.Add(typeof(ProofProcess).Assembly.Location);
        }

        info.ArgumentList.Add("--prove");
        info.ArgumentList.Add(levelPath);
        return info;
    }

    private static void Follow(Running running, ProofJob job, string fileName)
    {
        var process = running.Process;
        var summary = new List<string>();
        try
        {
            var errors = process.StandardError.ReadToEndAsync();
            for (string? line = process.StandardOutput.ReadLine(); line != null; line = process.StandardOutput.ReadLine())
            {
                if (line.StartsWith(ProveCommand.GamePrefix, StringComparison.Ordinal) && ReadProgress(line, out int done, out int total))
                {
                    job.Total = total;
                    job.Done = done;
                }
                else
                {
                    summary.Add(line.StartsWith(fileName + ": ", StringComparison.Ordinal) ? line[(fileName.Length + 2)..] : line);
                }
            }

            process.WaitForExit();
            job.Proven = process.ExitCode == ProveCommand.Proven;
            string said = string.Join("\n", summary);
            job.Summary = said.Length > 0 ? said : errors.Result.Trim();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            job.Summary = "The proof stopped: " + e.Message;
            Log.Warning(job.Summary);
        }
        finally
        {
            // Whoever takes it from the list removes its folder: this, or the window closing meanwhile.
            bool ours;
            lock (Live)
            {
                ours = Live.Remove(running);
            }

            if (ours)
            {
                process.Dispose();
                running.Directory.Dispose();
            }

            job.Finished = true;
        }
    }

    /// <summary>
    /// Takes the digits between the prefix and the first slash, then those up to the first colon:
    /// "game 3/12: won" gives 3 and 12. Signs and spaces are refused.
    /// </summary>
    private static bool ReadProgress(string line, out int done, out int total)
    {
        done = total = 0;
        int slash = line.IndexOf('/', StringComparison.Ordinal);
        int colon = line.IndexOf(':', StringComparison.Ordinal);
        return slash > 0 && colon > slash
            && int.TryParse(line.AsSpan(ProveCommand.GamePrefix.Length, slash - ProveCommand.GamePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out done)
            && int.TryParse(line.AsSpan(slash + 1, colon - slash - 1), NumberStyles.None, CultureInfo.InvariantCulture, out total);
    }

    private sealed record Running(Process Process, RunDirectory Directory);
}
