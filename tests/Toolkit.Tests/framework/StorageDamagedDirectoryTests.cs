/*
 * Runs a table of damage recipes through one theory: intact files are laid down, a recipe spoils
 * some of them, and the store is started, read, written and started again. A directory beside the
 * data directory serves as the target of planted links, and comparing it before and after shows
 * whether the store wrote through them. Two further tests cover how an unreadable list is rebuilt
 * from the files present and when a new bucket joins the list. The FIFO cases need the mkfifo
 * command on the machine.
 */
using System.Diagnostics;
using QuilloToolkit.EasyGame;
using Xunit;

namespace Toolkit.Tests.Framework;

/// <summary>
/// Data directories damaged by crashes, hands or mischief: each one starts, keeps every value whose file
/// is intact, keeps the damaged entry aside, and neither reads nor writes anything outside the directory.
/// </summary>
public class StorageDamagedDirectoryTests : FrameworkFixture
{
    /// <summary>
    /// The values differ from the defaults that AssertIntact passes, 3 against 0 and false against
    /// true, so a lost file cannot pass for an intact one.
    /// </summary>
    private const string IntactDefault = "{\"CurrentLevelIndex\":\"3\",\"TrucksReturnHome\":\"false\"}";
    private const string IntactCameras = "{\"front\":\"true\"}";

    // What each case does to a directory that holds the intact files above; paths are the data directory
    // and a directory beside it that must stay untouched.
    private static readonly Dictionary<string, Damage> Cases = new()
    {
        ["list truncated"] = new((d, _) => Write(d, "bucketsList", "[\"default\",\"Cust"), "bucketsList"),
        ["list empty"] = new((d, _) => Write(d, "bucketsList", ""), "bucketsList"),
        ["list not an array"] = new((d, _) => Write(d, "bucketsList", "{\"default\":1}"), "bucketsList"),
        ["list a FIFO"] = new((d, _) => Fifo(d, "bucketsList"), "bucketsList"),
        ["list a directory"] = new((d, _) => Replace(d, "bucketsList", () => Directory.CreateDirectory(Path.Combine(d, "bucketsList"))), "bucketsList"),
        ["list a link out"] = new((d, o) => Link(d, "bucketsList", Path.Combine(o, "list"), "[\"stolen\"]"), "bucketsList"),
        ["list lost, a log beside the buckets"] = new((d, _) =>
        {
            // With the list unreadable, bucket names have to come from the files present. The log
            // written next is a JSON object as well, so it is a candidate the rebuild has to cope
            // with.
            Write(d, "bucketsList", "[");
            Write(d, "analytics.jsonl", "{\"time\":\"t\",\"status\":\"Start\",\"progression\":\"Level000\",\"score\":0}\n");
        }, "bucketsList"),
        ["bucket truncated"] = new((d, _) => Write(d, "CustomCameras", "{\"front\":\"tr"), "CustomCameras", CamerasLost: true),
        ["bucket a FIFO"] = new((d, _) => Fifo(d, "CustomCameras"), "CustomCameras", CamerasLost: true),
        ["bucket a link out"] = new((d, o) => Link(d, "CustomCameras", Path.Combine(o, "cams"), "{\"front\":\"false\"}"), "CustomCameras", CamerasLost: true),
        ["temporary files are links out"] = new((d, o) =>
        {
            // These links sit on the names the store uses for its temporary files, so a write that
            // followed one would change victim. Fresh.tmp points at a file that does not exist,
            // where following it would create one outside.
            File.CreateSymbolicLink(Path.Combine(d, "default.tmp"), Write(o, "victim", "keep me"));
            File.CreateSymbolicLink(Path.Combine(d, "bucketsList.tmp"), Path.Combine(o, "victim"));
            File.CreateSymbolicLink(Path.Combine(d, "Fresh.tmp"), Path.Combine(o, "missing"));
        }, null),
        ["byte-order marks in front of every file"] = new((d, _) =>
        {
            foreach (var name in new[] { "bucketsList", "default", "CustomCameras" })
            {
                // WriteAllText adds no mark of its own, so the leading character becomes the
                // single byte-order mark in the file.
                Write(d, name, "\uFEFF" + File.ReadAllText(Path.Combine(d, name)));
            }
        }, null),
        ["a value of the wrong JSON kind beside intact ones"] = new((d, _) =>
            Write(d, "default", IntactDefault.Replace("}", ",\"LevelReached\":[],\"LevelWon0\":{\"a\":null}}", StringComparison.Ordinal)), null),
        ["the list names a bucket twice in different case"] = new((d, _) =>
        {
            // The later spellings must lose to the first ones. The customcameras file holds the
            // opposite value, so using it in place of CustomCameras would show up in AssertIntact.
            // Both files can exist only where file names are case-sensitive.
            Write(d, "bucketsList", "[\"default\",\"CustomCameras\",\"customcameras\",\"DEFAULT\"]");
            Write(d, "customcameras", "{\"front\":\"false\"}");
        }, null),
        ["torn temporary files"] = new((d, _) =>
        {
            Write(d, "default.tmp", "{\"CurrentLevelIndex\":\"4");
            Write(d, "bucketsList.tmp", "[\"defa");
        }, null),
    };

    /// <summary>
    /// Rows carry only the names, because the delegates in the table cannot be serialized by the
    /// test runner; the test looks its recipe up again.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void DamagedDirectoryStartsKeepsIntactValuesAndTouchesNothingOutside(string name)
    {
        var damage = Cases[name];
        var outside = Path.Combine(RootDir, "outside");
        Directory.CreateDirectory(outside);
        Write(DataDir, "bucketsList", "[\"default\",\"CustomCameras\"]");
        Write(DataDir, "default", IntactDefault);
        Write(DataDir, "CustomCameras", IntactCameras);
        damage.Apply(DataDir, outside);
        // Taken after the recipe, which itself writes link targets into this directory, and before
        // the store starts.
        var outsideBefore = Snapshot(outside);

        // Opening a FIFO for reading waits until some process opens it for writing, so a store
        // that simply opened the entry would hang here. The limit turns that into a failure.
        var storage = StartWithin(TimeSpan.FromSeconds(10));

        AssertIntact(storage, damage.CamerasLost);
        if (damage.KeptAside != null)
        {
            // What was kept aside may be a link, a FIFO or a directory, so the check is for an
            // entry of any kind and not for a regular file.
            Assert.True(EntryExists(Path.Combine(DataDir, damage.KeptAside + ".corrupt")), "kept aside");
            Assert.Contains(Log.Warnings, w => w.Contains(Path.Combine(DataDir, damage.KeptAside), StringComparison.Ordinal));
        }

        // Writes reach regular files in the directory, new buckets included, and a restart reads them all back.
        storage.SetValue(StorageIds.CurrentLevelIndex, 5);
        storage.SetValue(StorageIds.CustomCameras, "_back", true);
        storage.SetValue("Fresh_key", 1);
        var again = new Storage();
        Assert.Equal(5, again.GetValue(StorageIds.CurrentLevelIndex, 0));
        Assert.False(again.GetValue(StorageIds.TrucksReturnHome, true));
        Assert.True(again.GetValue(StorageIds.CustomCameras, "_back", false));
        // An intact front must survive the rewrite that added back; where the bucket was lost, it
        // must not return after the restart.
        Assert.Equal(!damage.CamerasLost, again.GetValue(StorageIds.CustomCameras, "_front", false));
        Assert.Equal(1, again.GetValue("Fresh_key", 0));
        // The linked list outside names a bucket "stolen"; the word in the log would show that the
        // link had been read.
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains("stolen", StringComparison.Ordinal));
        foreach (var file in new[] { "bucketsList", "default", "CustomCameras", "Fresh" })
        {
            // File.Exists follows links, so LinkTarget is needed to prove that the entry itself is
            // a regular file.
            Assert.True(File.Exists(Path.Combine(DataDir, file)) && new FileInfo(Path.Combine(DataDir, file)).LinkTarget == null, file);
        }

        Assert.Equal(outsideBefore, Snapshot(outside));
        Assert.Equal(new[] { "data", "outside" }, Directory.GetFileSystemEntries(RootDir).Select(Path.GetFileName).Order().ToArray());
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void RebuiltListTakesOnlyFilesShapedLikeBucketsAndIsWrittenAtOnce()
    {
        Write(DataDir, "bucketsList", "[\"default\"");
        Write(DataDir, "default", IntactDefault);
        Write(DataDir, "CustomCameras", IntactCameras);
        // Valid JSON, but its value is a bare number. A listed bucket may hold one, yet a rebuild
        // does not take such a file for a bucket. default.corrupt has the right shape and must be
        // left out because of its name.
        Write(DataDir, "notes", "{\"a\":1}");
        Write(DataDir, "default.corrupt", IntactCameras);

        var storage = new Storage();

        Assert.Equal(3, storage.GetValue(StorageIds.CurrentLevelIndex, 0));
        // No value has been set, so the constructor itself wrote this list.
        Assert.Equal("[\"CustomCameras\",\"default\"]", ReadFile("bucketsList"));
        Assert.Contains("CustomCameras, default", Assert.Single(Log.Warnings, w => w.Contains("rebuilt", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public void ANewBucketIsListedOnlyOnceItsFileIsWritten()
    {
        using var expected = ExpectError("Storage: could not write");
        var storage = new Storage();
        storage.SetValue(StorageIds.CurrentLevelIndex, 1);
        // A directory on the temporary file's name makes the bucket's write fail. The bucket file
        // is written before the list, so a failure between the two cannot leave a listed name
        // without a file.
        var obstacle = Directory.CreateDirectory(Path.Combine(DataDir, "CustomCameras.tmp"));

        storage.SetValue(StorageIds.CustomCameras, "_front", true);

        Assert.Single(Log.Errors);
        Assert.Equal("[\"default\"]", ReadFile("bucketsList"));
        obstacle.Delete();
        // The same value is set again on purpose: an unchanged value must still reach the file
        // once the obstacle is gone.
        storage.SetValue(StorageIds.CustomCameras, "_front", true);
        Assert.Equal("[\"default\",\"CustomCameras\"]", ReadFile("bucketsList"));
        Assert.True(new Storage().GetValue(StorageIds.CustomCameras, "_front", false));
    }

    private void AssertIntact(Storage storage, bool camerasLost)
    {
        Assert.Equal(3, storage.GetValue(StorageIds.CurrentLevelIndex, 0));
        Assert.False(storage.GetValue(StorageIds.TrucksReturnHome, true));
        Assert.Equal(!camerasLost, storage.GetValue(StorageIds.CustomCameras, "_front", false));
    }

    private static Storage StartWithin(TimeSpan limit)
    {
        // The constructor runs on another thread, so a blocked start fails the test after the
        // limit instead of stopping the whole run.
        var start = Task.Run(() => new Storage());
        Assert.True(start.Wait(limit), "the store blocked while starting");
        return start.Result;
    }

    private static string Write(string directory, string name, string text)
    {
        var path = Path.Combine(directory, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static void Replace(string directory, string name, Action make)
    {
        // The intact file has to go first, since a directory, FIFO or link cannot be created on a
        // name already in use.
        File.Delete(Path.Combine(directory, name));
        make();
    }

    private static void Fifo(string directory, string name) => Replace(directory, name, () =>
    {
        using var mkfifo = Process.Start("mkfifo", Path.Combine(directory, name));
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    });

    private static void Link(string directory, string name, string target, string targetText) => Replace(directory, name, () =>
    {
        File.WriteAllText(target, targetText);
        File.CreateSymbolicLink(Path.Combine(directory, name), target);
    });

    /// <summary>
    /// FileInfo gives attributes of -1 when nothing is at the path. Unlike File.Exists, this also
    /// finds directories and links whose target is missing.
    /// </summary>
    private static bool EntryExists(string path) => (int)new FileInfo(path).Attributes != -1;

    private static Dictionary<string, string> Snapshot(string directory) =>
        Directory.GetFileSystemEntries(directory, "*", SearchOption.AllDirectories)
            .ToDictionary(p => p, p => File.Exists(p) ? File.ReadAllText(p) : "<dir>");

    /// <summary>
    /// Apply receives the data directory and then the outside one. KeptAside names the entry
    /// expected under .corrupt, or is null when nothing should be moved; CamerasLost says that
    /// CustomCameras must read as its default.
    /// </summary>
    private sealed record Damage(Action<string, string> Apply, string? KeptAside, bool CamerasLost = false);
}
