/// <summary>A run's own data directory: made where it can be, and cleaned up after a killed run, never while in use.</summary>
public class RunDirectoryTests : GameTestBase
{
    /// <summary>
    /// A fixed clock handed to CleanLeftovers, so that the ages of the dated folders below do not
    /// depend on when the test runs.
    /// </summary>
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Builds a prefix followed by 32 copies of one character, a shape of name the clean-up takes
    /// for its own. The "notes" folder below has the prefix but not that tail, and must be kept.
    /// </summary>
    private static string OwnName(string prefix, char fill) => prefix + new string(fill, 32);

    [Fact]
    public async Task OnlyOurOwnFoldersThatNoRunHoldsAreCleanedUp()
    {
        var parent = NewDirectory();
        var outside = NewDirectory();
        File.WriteAllText(Path.Combine(outside, "keep"), "someone else's");
        using var running = RunDirectory.Create(RunDirectory.ReplayPrefix, parent);
        using var proving = RunDirectory.Create(RunDirectory.ProofPrefix, parent);

        var killed = Directory.CreateDirectory(Path.Combine(parent, OwnName(RunDirectory.ReplayPrefix, 'a'))).FullName;
        // The lock file exists but nobody holds it, which is how a killed run looks.
        File.WriteAllText(Path.Combine(killed, RunDirectory.LockName), string.Empty);
        // Deleting the folder must remove this link and not follow it; the "keep" file read at the
        // end proves that.
        Directory.CreateSymbolicLink(Path.Combine(killed, "link-out"), outside);
        var oldUnlocked = Directory.CreateDirectory(Path.Combine(parent, OwnName(RunDirectory.GeneratedPrefix, 'b'))).FullName;
        // One minute past UnlockedAge is old enough for a folder without a lock file to go. The
        // next one, dated exactly Now, has age zero and stays.
        Directory.SetLastWriteTimeUtc(oldUnlocked, Now - RunDirectory.UnlockedAge - TimeSpan.FromMinutes(1));
        var freshUnlocked = Directory.CreateDirectory(Path.Combine(parent, OwnName(RunDirectory.GeneratedPrefix, 'c'))).FullName;
        Directory.SetLastWriteTimeUtc(freshUnlocked, Now);
        // A killed --prove leaves its games' folder, a killed editor its proof file's.
        var killedProof = Directory.CreateDirectory(Path.Combine(parent, OwnName(RunDirectory.ProvePrefix, 'f'))).FullName;
        File.WriteAllText(Path.Combine(killedProof, RunDirectory.LockName), string.Empty);
        var oldProofFile = Directory.CreateDirectory(Path.Combine(parent, OwnName(RunDirectory.ProofPrefix, '1'))).FullName;
        Directory.SetLastWriteTimeUtc(oldProofFile, Now - RunDirectory.UnlockedAge - TimeSpan.FromMinutes(1));
        var notOurs = Directory.CreateDirectory(Path.Combine(parent, RunDirectory.ReplayPrefix + "notes")).FullName;
        var fifoLock = Directory.CreateDirectory(Path.Combine(parent, OwnName(RunDirectory.ReplayPrefix, 'e'))).FullName;
        // mkfifo is a Unix command, so on Windows this folder simply has no lock file.
        if (!OperatingSystem.IsWindows())
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(fifoLock, RunDirectory.LockName));
            mkfifo.WaitForExit();
        }

        var link = Path.Combine(parent, OwnName(RunDirectory.ReplayPrefix, 'd'));
        Directory.CreateSymbolicLink(link, outside);
        // Ages the link's target by two days, so looking through the link does not show a freshly
        // written folder. It comes after the writes to that folder, which would reset the time.
        Directory.SetLastWriteTimeUtc(outside, Now - TimeSpan.FromDays(2));

        // A lock that is a FIFO would block an open for writing for ever.
        // A time-out here means the clean-up blocked.
        int removed = await Task.Run(() => RunDirectory.CleanLeftovers(parent, Now)).WaitAsync(TimeSpan.FromSeconds(10));
        // The four are killed, oldUnlocked, killedProof and oldProofFile.
        Assert.Equal(4, removed);
        Assert.True(Directory.Exists(fifoLock));
        Assert.False(Directory.Exists(killedProof));
        Assert.False(Directory.Exists(oldProofFile));
        Assert.True(Directory.Exists(proving.Path));

        Assert.False(Directory.Exists(killed));
        Assert.False(Directory.Exists(oldUnlocked));
        Assert.True(Directory.Exists(running.Path));
        Assert.True(Directory.Exists(freshUnlocked));
        Assert.True(Directory.Exists(notOurs));
        Assert.NotNull(new DirectoryInfo(link).LinkTarget);
        Assert.Equal("someone else's", File.ReadAllText(Path.Combine(outside, "keep")));

        // Disposing a run deletes its own folder at once, without waiting for a clean-up.
        running.Dispose();
        Assert.False(Directory.Exists(running.Path));
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("/proc/self")]
    public void ATemporaryFolderThatCannotHoldOneSaysSo(string parent)
    {
        // "a file" is only a marker: the real path has to be made at run time, so it is swapped in
        // here.
        if (parent == "a file")
        {
            parent = Path.Combine(NewDirectory(), "file");
            File.WriteAllText(parent, "x");
        }
        else if (!Directory.Exists(parent))
        {
            // Without a proc file system there is nothing to try, so the case ends early.
            return;
        }

        var e = Assert.Throws<CommandLineException>(() => RunDirectory.Create(RunDirectory.ReplayPrefix, parent));
        // The reason inside the brackets is left unchecked; just the fixed text around it is
        // matched.
        Assert.StartsWith("this run needs a data directory of its own in the temporary folder " + parent + ", which cannot hold one (", e.Message);
        Assert.EndsWith("set TMPDIR to a folder that can be written in", e.Message);
    }
}
