using System.Globalization;
using Stage;

/// <summary>
/// <c>--prove FILE</c>: proves a level headless for makers' scripts and CI. Prints a line per game as it ends
/// ("game K/N: …", which the editor's progress bar reads), then the verdict. Exit codes: 0 proven, 1 not
/// winnable or not losable (the verdict says which), 2 a file that cannot be read or has faults.
/// </summary>
public static class ProveCommand
{
    public const int Proven = 0;
    public const int NotProven = 1;
    public const int FaultyFile = 2;

    public const string GamePrefix = "game ";

    public static int Run(string path, TextWriter output, TextWriter errors, IReadOnlyList<int>? seeds = null, IReadOnlyList<Difficulty>? difficulties = null)
    {
        string file = Path.GetFileName(path);
        RunDirectory? directory = null;

        // Standard output is for the games and the verdict (the editor reads it); problems go to the error stream.
        bool muted = ConsoleLogSink.Muted;
        var problems = new ProblemSink(errors);
        ConsoleLogSink.Muted = true;
        Log.AddSink(problems);
        try
        {
            string text = LevelFile.ReadText(path);
            var report = LevelFile.Inspect(text, file);
            if (!report.Playable)
            {
                foreach (var fault in report.Faults)
                {
                    errors.WriteLine(fault);
                }

                errors.WriteLine("Gravelhold: " + file + " has " + report.Faults.Count + " fault" + (report.Faults.Count == 1 ? string.Empty : "s") + "; a level with faults cannot be proven.");
                return FaultyFile;
            }

            // Its games play in a folder of their own, which a later run removes should this one be killed.
            directory = RunDirectory.Create(RunDirectory.ProvePrefix);
            var proof = LevelProver.Prove(text, file, directory.Path, seeds, difficulties, (done, total, game) =>
                output.WriteLine(GamePrefix + done.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture) + ": "
                    + (game.Scripted ? "scripted at " + Difficulties.Word(game.Difficulty) : "idle") + ", seed " + game.Seed.ToString(CultureInfo.InvariantCulture) + ": " + game.Result));
            output.WriteLine(file + ": " + proof.Verdict());
            return proof.Proven ? Proven : NotProven;
        }
        catch (Exception e) when (e is LevelFormatException or CommandLineException)
        {
            errors.WriteLine("Gravelhold: " + e.Message);
            return FaultyFile;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("Gravelhold: " + path + " cannot be read: " + e.Message);
            return FaultyFile;
        }
        finally
        {
            Log.RemoveSink(problems);
            ConsoleLogSink.Muted = muted;
            directory?.Dispose();
        }
    }

    private sealed class ProblemSink(TextWriter errors) : ILogSink
    {
        public void Write(LogLevel level, string text)
        {
            if (level is LogLevel.Warning or LogLevel.Error)
            {
                errors.WriteLine("[" + level.ToString().ToLowerInvariant() + "] " + text);
            }
        }
    }
}
