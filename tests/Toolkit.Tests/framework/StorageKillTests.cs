using System.Diagnostics;
using QuilloToolkit.EasyGame;
using Xunit;

namespace Toolkit.Tests.Framework;

/// <summary>
/// A child process writes in a loop and is killed at random moments among its writes, again and again in one directory:
/// after every kill each file parses, the list names only buckets that have a file, and every write the
/// child saw return is there, the one in flight holding its old or its new value.
/// </summary>
public class StorageKillTests : FrameworkFixture
{
    private const int Kills = 40;

    [Fact]
    public void KilledWritersLeaveEveryFileWholeAndLoseNothingAcknowledged()
    {
        var random = new Random(20261223);
        var acknowledged = new Dictionary<string, int?>(StringComparer.Ordinal);
        Directory.CreateDirectory(DataDir);
        int totalAcks = 0;
        int midWrite = 0;

        // Enough kills must land inside a write for the checks to meet a half-done one; a loaded machine that
        // lands fewer gets more tries, not a failure.
        int kill = 0;
        for (; kill < Kills || (midWrite < Kills / 4 && kill < Kills * 4); kill++)
        {
            var run = RunAndKill(random.Next(1, 40), atWrite: random.Next(0, 2) == 0);
            string? inFlight = null;
            int? inFlightValue = null;
            foreach (var line in run)
            {
                if (line.StartsWith("op ", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ');
                    inFlight = parts[1];
                    inFlightValue = parts[2] == "-" ? null : int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
                }
                else if (line == "ack" && inFlight != null)
                {
                    acknowledged[inFlight] = inFlightValue;
                    totalAcks++;
                    inFlight = null;
                }
            }

            // The child printed "op" and died before "ack": the kill landed inside that write.
            midWrite += inFlight != null ? 1 : 0;
            Log.Clear();
            var storage = new Storage();
            Assert.True(Log.Lines.Count == 0, "after kill " + kill + ": " + string.Join("; ", Log.Texts));
            foreach (var (fullId, value) in acknowledged)
            {
                int stored = storage.GetValue(fullId, -1);
                bool old = stored == (value ?? -1);
                bool fresh = fullId == inFlight && stored == (inFlightValue ?? -1);
                Assert.True(old || fresh, "after kill " + kill + ", " + fullId + " holds " + stored + ", acknowledged " + value);
            }

            // A write in flight that landed is what the next run builds on.
            if (inFlight != null && storage.GetValue(inFlight, -1) == (inFlightValue ?? -1))
            {
                acknowledged[inFlight] = inFlightValue;
            }

            Assert.DoesNotContain(Directory.GetFiles(DataDir), f => f.EndsWith(Storage.CorruptFileSuffix, StringComparison.Ordinal));
        }

        // Every kill landed among writes, not before the first one, and enough of them inside a write for the
        // checks above to have met a half-done one.
        Assert.True(totalAcks >= Kills, "only " + totalAcks + " writes were acknowledged");
        Assert.True(midWrite >= Kills / 4, "only " + midWrite + " of " + kill + " kills landed inside a write");
    }

    // Kills the child once it has acknowledged some writes, and with atWrite as soon as it says it starts
    // another, so that the kill lands among writes however fast or slow the machine is.
    private List<string> RunAndKill(int afterAcks, bool atWrite)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StorageWriter.dll"));
        info.ArgumentList.Add(DataDir);
        using var child = Process.Start(info)!;
        var errors = child.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        var first = child.StandardOutput.ReadLine();
        Assert.True(first == "ready", "the writer did not start: " + first + " " + (child.HasExited ? errors.Result : string.Empty));

        string? line;
        int acks = 0;
        bool atKill = false;
        while (!atKill && (line = child.StandardOutput.ReadLine()) != null)
        {
            lines.Add(line);
            acks += line == "ack" ? 1 : 0;
            atKill = acks >= afterAcks && (!atWrite || line.StartsWith("op ", StringComparison.Ordinal));
        }

        child.Kill();
        child.WaitForExit();
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            lines.Add(line);
        }

        Assert.True(errors.Result.Length == 0, errors.Result);
        return lines;
    }
}
