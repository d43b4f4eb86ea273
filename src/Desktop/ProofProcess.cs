/*
 * Writes the level text to a temporary directory, starts a child process on it and reports through
 * a job object the caller can poll. Start returns that job at once, while Follow reads the child's
 * output on a worker task and fills it in. The caller and the worker share the job, and Finished
 * is set last on each path, after the outcome is in place and the directory's deletion has been
 * tried.
 */
using System.Diagnostics;
using System.Globalization;
using Stage;

namespace Desktop;

/// <summary>
/// Proves the editor's level in a process of its own (this program with <c>--prove</c>): a proof plays whole games,
/// each in a fresh world, and the window's world must go on drawing the editor meanwhile. Progress is read from the
/// child's "game K/N" lines; Cancel kills it.
/// </summary>
public static class ProofProcess
{
    public static ProofJob Start(string text, string fileName)
    {
        var job = new ProofJob();
        string directory = Path.Combine(Path.GetTempPath(), "gravelhold-proof-" + Guid.NewGuid().ToString("N"));
        Process? process = null;
        try
        {
            Directory.CreateDirectory(directory);
            string path = Path.Combine(directory, fileName);
            File.WriteAllText(path, text);
            // A null result is thrown as an IOException so that it takes the same failure path as
            // a full disk or a missing executable.
            process = Process.Start(StartInfo(path)) ?? throw new IOException("the process did not start");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            job.Summary = "The proof could not start: " + e.Message;
            job.Finished = true;
            TryDelete(directory);
            return job;
        }

        job.Cancel = () =>
        {
            job.Cancelled = true;
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It had ended already.
            }
        };
        // From here Follow owns the process and the directory, and it disposes of both.
        Task.Run(() => Follow(process, job, fileName, directory));
        return job;
    }

    private static ProcessStartInfo StartInfo(string levelPath)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // Run as "dotnet Gravelhold.dll": the child needs the program's own assembly named.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            info.ArgumentList.Add(typeof(ProofProcess).Assembly.Location);
        }

        // These must follow the assembly path added above, since dotnet takes its first argument
        // as the program and passes on the rest.
        info.ArgumentList.Add("--prove");
        info.ArgumentList.Add(levelPath);
        return info;
    }

    private static void Follow(Process process, ProofJob job, string fileName, string directory)
    {
        var summary = new List<string>();
        try
        {
            // Drained alongside standard output, because a child blocked on a full error pipe
            // would never finish the output read below.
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
                    // With the file name "a.txt", the line "a.txt: proven" is kept as "proven". A
                    // progress line that doesn't parse lands here too.
                    summary.Add(line.StartsWith(fileName + ": ", StringComparison.Ordinal) ? line[(fileName.Length + 2)..] : line);
                }
            }

            process.WaitForExit();
            // The exit code alone decides the verdict; the text is only for show, with the error
            // output used when nothing else was said.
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
            process.Dispose();
            TryDelete(directory);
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

    /// <summary>
    /// A directory that was never created raises an IOException as well, so this can be called
    /// after any failed start.
    /// </summary>
    private static void TryDelete(string directory)
    {
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
