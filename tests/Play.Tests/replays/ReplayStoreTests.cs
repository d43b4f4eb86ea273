/*
 * Sets up a replays folder with entries the store must leave alone, then checks what saving,
 * listing, pruning and cleaning do to them. One test makes the whole folder a link to a directory
 * elsewhere; the other mixes foreign names, links, a directory and a FIFO with the store's own
 * files. Times are passed in by the tests, so names, ages and pruning order come out the same on
 * each run.
 */
using System.Diagnostics;
using Stage;

/// <summary>The replays folder holds only what this game wrote there; nothing of anyone else's is written or deleted.</summary>
public class ReplayStoreTests : GameTestBase
{
    private static readonly DateTime Start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private static Replay Sample => new() { LevelFile = "01-first-ground.txt", LevelHash = "sha256:00", EndStep = 1, Result = "r" };

    /// <summary>
    /// The name the store gives Sample when saved i seconds after Start. The time comes first, so
    /// names sort by age, and a negative i sorts before all saves made from Start on.
    /// </summary>
    private static string OwnName(int i) => Start.AddSeconds(i).ToString("yyyyMMdd-HHmmss-fff") + "-Level000.replay";

    [Fact]
    public void AReplaysFolderThatIsALinkIsNeitherWrittenThroughNorPruned()
    {
        var data = NewDataDirectory();
        var elsewhere = NewDirectory();
        for (int i = 0; i < 150; i++)
        {
            // These names follow the store's own pattern, so only the link can keep the files from
            // being listed or pruned.
            File.WriteAllText(Path.Combine(elsewhere, OwnName(i)), "someone else's");
        }

        Directory.CreateSymbolicLink(Path.Combine(data, ReplayStore.FolderName), elsewhere);
        var store = new ReplayStore(data);

        string? saved;
        using (var log = Log.Capture())
        {
            saved = store.Save(Sample, Start.AddDays(1));
            Assert.Contains("it is a link", Assert.Single(log.Warnings), StringComparison.Ordinal);
        }

        Assert.Null(saved);
        Assert.Equal(150, Directory.GetFiles(elsewhere).Length);
        Assert.Empty(store.List());
        Assert.Equal(0, store.CleanLeftovers(Start.AddDays(1)));
    }

    [Fact]
    public void PruningAndCleaningTouchOnlyRegularFilesOfOurOwnNames()
    {
        var data = NewDataDirectory();
        var folder = Path.Combine(data, ReplayStore.FolderName);
        var outside = NewDirectory();
        Directory.CreateDirectory(folder);
        var victim = Path.Combine(outside, "victim.replay");
        File.WriteAllText(victim, "keep me");

        // Entries that sort before ours, so pruning would reach them first.
        var foreign = new[] { "00-mine.replay", "notes.txt", "00-mine.replay.tmp" };
        foreach (var name in foreign)
        {
            File.WriteAllText(Path.Combine(folder, name), "mine");
        }

        // The store's own kind of name on something that is not a regular file: being older than
        // the saves below, it would be the first to go if names alone decided.
        File.CreateSymbolicLink(Path.Combine(folder, OwnName(-100)), victim);
        File.CreateSymbolicLink(Path.Combine(folder, OwnName(-99) + ".tmp"), victim);
        Directory.CreateDirectory(Path.Combine(folder, OwnName(-98)));
        if (!OperatingSystem.IsWindows())
        {
            // A FIFO can be made this way only outside Windows. Opening one to read blocks until a
            // writer comes, so a store that did so would hang here.
            using var mkfifo = Process.Start("mkfifo", Path.Combine(folder, OwnName(-97)));
            mkfifo.WaitForExit();
        }

        var leftover = Path.Combine(folder, OwnName(-96) + ".tmp");
        var writing = Path.Combine(folder, OwnName(-95) + ".tmp");
        File.WriteAllText(leftover, "torn");
        File.WriteAllText(writing, "being written");
        // At cleaning time, a minute after Start, this file is 61 minutes old and the other one
        // minute; only the older counts as left over, hence the 1 expected below.
        File.SetLastWriteTimeUtc(leftover, Start.AddHours(-1));
        File.SetLastWriteTimeUtc(writing, Start);

        var store = new ReplayStore(data);
        Assert.Equal(1, store.CleanLeftovers(Start.AddMinutes(1)));
        // Five saves more than are kept, so those for seconds 0 to 4 are pruned and OwnName(5)
        // becomes the oldest listed.
        for (int i = 0; i < ReplayStore.Keep + 5; i++)
        {
            Assert.NotNull(store.Save(Sample, Start.AddSeconds(i)));
        }

        Assert.Equal(ReplayStore.Keep, store.List().Length);
        Assert.EndsWith(OwnName(5), store.List()[0]);
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(writing));
        Assert.All(foreign, name => Assert.True(File.Exists(Path.Combine(folder, name)), name));
        Assert.Equal("keep me", File.ReadAllText(victim));
        // Looks at the link itself; the victim's text alone would not show that the link had been
        // deleted.
        Assert.NotNull(new FileInfo(Path.Combine(folder, OwnName(-100))).LinkTarget);
        Assert.True(Directory.Exists(Path.Combine(folder, OwnName(-98))));
        // Attributes reads as -1 for a path that does not exist, which tests for the FIFO without
        // opening it.
        Assert.True(OperatingSystem.IsWindows() || (int)new FileInfo(Path.Combine(folder, OwnName(-97))).Attributes != -1, "the FIFO was removed");
    }
}
