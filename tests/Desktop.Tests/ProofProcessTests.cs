using System.Diagnostics;
using Xunit;

/// <summary>The editor's proof process lives no longer than the window, and leaves no folder behind.</summary>
public sealed class ProofProcessTests : IDisposable
{
    // Nothing can finish the site within a game, so every game runs its full ten minutes: a proof of minutes.
    private const string SlowLevel = "name: Slow\nmap:\nA=s=B\n\nlegend:\nA: base player=0 human trucks=2\nB: base player=1 computer trucks=1\ns: site minTrucks=1 buildPoints=100000\n";

    private readonly string dir = Directory.CreateTempSubdirectory("gh-proof-").FullName;

    public ProofProcessTests()
    {
        Directory.CreateDirectory(Temporary);
        File.WriteAllText(Level, SlowLevel);
    }

    private string Temporary => Path.Combine(dir, "tmp");

    private string Level => Path.Combine(dir, "slow.txt");

    public void Dispose() => Directory.Delete(dir, true);

    [WindowFact]
    public void ClosingTheWindowEndsTheProofAndRemovesItsFolders()
    {
        var script = Path.Combine(dir, "prove.txt");
        File.WriteAllText(script, "20 click-object ProveButton\n");

        var run = GameProcess.RunWithEnvironment(new Dictionary<string, string> { ["TMPDIR"] = Temporary }, window: true,
            "--data-dir", Path.Combine(dir, "data"), "--edit", Level, "--input-script", script, "--frames", "240", "--verbose");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Level editor: proving slow.txt", run.Output, StringComparison.Ordinal);
        Assert.Empty(ProcessesNaming(Temporary));
        Assert.Empty(Directory.GetFileSystemEntries(Temporary, "gravelhold-*"));
    }

    [Fact]
    public async Task AProofChildEndsWhenItsParentsPipeCloses()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(GameProcess.ProgramPath);
        info.ArgumentList.Add("--prove");
        info.ArgumentList.Add(Level);
        info.Environment[Desktop.ProofProcess.ChildVariable] = "1";
        info.Environment["TMPDIR"] = Temporary;
        using var child = Process.Start(info)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();

        // What a parent killed outright leaves: its end of the pipe closed, and nothing said.
        child.StandardInput.Close();
        bool ended = child.WaitForExit(TimeSpan.FromSeconds(60));
        if (!ended)
        {
            child.Kill(entireProcessTree: true);
        }

        Assert.True(ended, "the proof ran on without its parent");
        Assert.NotEqual(ProveCommand.Proven, child.ExitCode);
        Assert.DoesNotContain("game 25/25", await output, StringComparison.Ordinal);
        await errors;
    }

    // Processes whose command line names the folder: a proof started from it.
    private static List<string> ProcessesNaming(string folder)
    {
        var found = new List<string>();
        if (!OperatingSystem.IsLinux())
        {
            return found;
        }

        foreach (var entry in Directory.GetDirectories("/proc"))
        {
            try
            {
                var commandLine = File.ReadAllText(Path.Combine(entry, "cmdline")).Replace('\0', ' ');
                if (commandLine.Contains(folder, StringComparison.Ordinal))
                {
                    found.Add(commandLine);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone meanwhile, or not ours to read.
            }
        }

        return found;
    }
}
