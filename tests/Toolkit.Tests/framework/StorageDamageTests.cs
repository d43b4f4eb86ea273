/*
 * Exercises the file-backed store against real files in DataDir: a test plants contents or calls
 * setters, builds a Storage, then checks what it returns, what it logs and what is left on disk.
 * The layout relied on is a file bucketsList holding a JSON array of bucket names, and beside it a
 * file for each bucket holding a JSON object whose values are normally JSON text inside strings.
 * Loading happens in the constructor, so planted files must be in place before it runs. Tests that
 * provoke a logged error first name its text with ExpectError.
 */
using QuilloToolkit.EasyGame;
using Xunit;

namespace Toolkit.Tests.Framework;

/// <summary>Damaged files, refused bucket names and failed writes: the program starts and nothing is lost silently.</summary>
public class StorageDamageTests : FrameworkFixture
{
    /// <summary>
    /// Each row pairs a label with raw bytes, because not every case is valid text. "wrong shape"
    /// is sound JSON but an array where an object is needed, "invalid UTF-8" has a lead byte 0xC3
    /// followed by 0x28, which cannot continue it, and "trailing text" has a complete object with a
    /// second one behind it.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedContents => new()
    {
        { "truncated", "{\"CurrentLevelIndex\":\"4\",\"Trucks"u8.ToArray() },
        { "not JSON", "level=4"u8.ToArray() },
        { "empty", Array.Empty<byte>() },
        { "wrong shape", "[\"4\"]"u8.ToArray() },
        { "invalid UTF-8", new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'"', (byte)'1', (byte)'"', (byte)'}' } },
        { "trailing text", "{\"CurrentLevelIndex\":\"4\"} {}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void DamagedBucketFileReadsAsDefaultsIsReportedAndKeptAside(string damage, byte[] contents)
    {
        // The list itself is intact, so the bucket file is the only damage the constructor meets
        // and exactly one warning is due.
        WriteFile("bucketsList", "[\"default\"]");
        File.WriteAllBytes(Path.Combine(DataDir, "default"), contents);

        var storage = new Storage();

        Assert.Equal(0, storage.GetValue(StorageIds.CurrentLevelIndex, 0));
        var warning = Assert.Single(Log.Warnings);
        Assert.Contains(Path.Combine(DataDir, "default"), warning, StringComparison.Ordinal);
        Assert.Equal(contents, ReadBytes("default.corrupt"));
        // The damaged file was moved, not copied, so its old name is free again. The label only
        // tells which row failed.
        Assert.False(FileExists("default"), damage);

        // The next write starts the bucket afresh under the freed name and must leave the copy
        // kept aside untouched.
        storage.SetValue(StorageIds.CurrentLevelIndex, 2);
        Assert.Equal("{\"CurrentLevelIndex\":\"2\"}", ReadFile("default"));
        Assert.Equal(contents, ReadBytes("default.corrupt"));
    }

    /// <summary>
    /// Damage is judged value by value here: the file parses as an object, so only the entry
    /// holding an array, object or null is given up. LevelReached then reads as the caller's
    /// default 3, while its neighbours still give 4 and false.
    /// </summary>
    [Theory]
    [InlineData("[]", "an array")]
    [InlineData("{}", "an object")]
    [InlineData("{\"a\":[1,{\"b\":null}]}", "an object")]
    [InlineData("null", "null")]
    public void AValueOfTheWrongJsonKindResetsOnlyItselfWithAWarning(string value, string kind)
    {
        WriteFile("bucketsList", "[\"default\"]");
        WriteFile("default", "{\"CurrentLevelIndex\":\"4\",\"LevelReached\":" + value + ",\"TrucksReturnHome\":\"false\"}");

        var storage = new Storage();

        Assert.Equal(3, storage.GetValue(StorageIds.LevelReached, 3));
        Assert.Equal(4, storage.GetValue(StorageIds.CurrentLevelIndex, 0));
        Assert.False(storage.GetValue(StorageIds.TrucksReturnHome, true));
        var warning = Assert.Single(Log.Warnings);
        Assert.Contains("LevelReached in " + Path.Combine(DataDir, "default") + " is " + kind, warning, StringComparison.Ordinal);
        // A file that parses is not moved aside, however wrong one of its values is.
        Assert.False(FileExists("default.corrupt"));

        storage.SetValue(StorageIds.CurrentLevelIndex, 5);
        // The bucket is rewritten from the values the store kept, so the rejected LevelReached
        // entry disappears from the file with this write.
        Assert.Equal("{\"CurrentLevelIndex\":\"5\",\"TrucksReturnHome\":\"false\"}", ReadFile("default"));
    }

    /// <summary>
    /// Stored values are normally strings such as "4", but unquoted numbers and booleans are
    /// accepted too, without a warning. NoneVolume is the id None joined with the sub id Volume.
    /// </summary>
    [Fact]
    public void BareNumbersAndSwitchesReadAsTheirValues()
    {
        WriteFile("bucketsList", "[\"default\"]");
        WriteFile("default", "{\"CurrentLevelIndex\":4,\"TrucksReturnHome\":false,\"NoneVolume\":0.25}");

        var storage = new Storage();

        Assert.Equal(4, storage.GetValue(StorageIds.CurrentLevelIndex, 0));
        Assert.False(storage.GetValue(StorageIds.TrucksReturnHome, true));
        Assert.Equal(0.25f, storage.GetValue(StorageIds.None, "Volume", 1f));
        Assert.Empty(Log.Lines);
    }

    /// <summary>
    /// The mark is tried in the list, in the bucket and in both, as the two files are read
    /// separately.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AByteOrderMarkIsReadPastAndNeverWritten(bool inList, bool inBucket)
    {
        var mark = new byte[] { 0xEF, 0xBB, 0xBF };
        File.WriteAllBytes(Path.Combine(DataDir, "bucketsList"), (inList ? mark : []).Concat("[\"default\"]"u8.ToArray()).ToArray());
        File.WriteAllBytes(Path.Combine(DataDir, "default"), (inBucket ? mark : []).Concat("{\"CurrentLevelIndex\":\"4\"}"u8.ToArray()).ToArray());

        var storage = new Storage();
        Assert.Equal(4, storage.GetValue(StorageIds.CurrentLevelIndex, 0));
        Assert.Empty(Log.Lines);
        Assert.Equal(new[] { "bucketsList", "default" }, Files());

        storage.SetValue(StorageIds.CurrentLevelIndex, 5);
        // A bucket not yet listed forces bucketsList to be rewritten as well; the write before it
        // need only touch default, which would leave a mark planted in the list where it was.
        storage.SetValue("Other_key", 1);
        Assert.All(Files(), name => Assert.NotEqual(0xEF, ReadBytes(name)[0]));
    }

    /// <summary>
    /// A file system that ignores case would give both names one file, so the second name is
    /// refused wherever the tests run. The last pair goes further than case: it is the same word
    /// with a composed é and with e plus a combining accent, which some file systems also treat as
    /// one name.
    /// </summary>
    [Theory]
    [InlineData("Cameras", "cameras")]
    [InlineData("Cameras", "CAMERAS")]
    [InlineData("default", "Default")]
    [InlineData("caf\u00e9", "cafe\u0301")]
    public void BucketNamesThatDifferOnlyInCaseNeverShareAFile(string first, string second)
    {
        using var expected = ExpectError("only in case");
        var storage = new Storage();
        storage.SetValue(first + "_key", 1);
        var before = Snapshot();

        storage.SetValue(second + "_key", 2);
        // Deletion has to refuse the clashing name too, or it could remove the first bucket's
        // file. The set and the delete log one error each, which makes the two counted below.
        storage.DeleteBucket(second);

        Assert.Equal(2, Log.Errors.Count());
        Assert.Equal(before, Snapshot());
        Assert.Equal(1, storage.GetValue(first + "_key", 0));
    }

    [Fact]
    public void AListNamingTwoBucketsThatDifferOnlyInCaseKeepsTheFirst()
    {
        // The first spelling in the list wins; the second is dropped with a warning and must not
        // get a file of its own after the write below.
        WriteFile("bucketsList", "[\"Cameras\",\"cameras\"]");
        WriteFile("Cameras", "{\"front\":\"1\"}");

        var storage = new Storage();

        Assert.Equal(1, storage.GetValue("Cameras_front", 0));
        Assert.Contains("differ only in case", Assert.Single(Log.Warnings), StringComparison.Ordinal);
        storage.SetValue("Cameras_front", 2);
        Assert.Equal(new[] { "Cameras", "bucketsList" }, Files());
    }

    [Fact]
    public void ASecondDamagedCopyDoesNotReplaceTheFirst()
    {
        WriteFile("bucketsList", "[\"default\"]");
        WriteFile("default", "first");
        // Building the store is enough to move the damaged file aside; no read is needed. The
        // first run therefore yields default.corrupt, and the second finds that name taken and
        // uses default.corrupt2.
        _ = new Storage();
        WriteFile("default", "second");
        _ = new Storage();

        Assert.Equal("first", ReadFile("default.corrupt"));
        Assert.Equal("second", ReadFile("default.corrupt2"));
    }

    [Fact]
    public void ListedBucketWithoutAFileReadsAsDefaultsWithAWarning()
    {
        // The list names default but no such file exists. Only that bucket falls back to the
        // caller's defaults; CustomCameras, whose file is present, still supplies its value.
        WriteFile("bucketsList", "[\"default\",\"CustomCameras\"]");
        WriteFile("CustomCameras", "{\"front\":\"true\"}");

        var storage = new Storage();

        Assert.Equal(7, storage.GetValue(StorageIds.CurrentLevelIndex, 7));
        Assert.True(storage.GetValue(StorageIds.CustomCameras, "_front", false));
        Assert.Contains(Path.Combine(DataDir, "default"), Assert.Single(Log.Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void ListedNamesThatAreNotPlainFileNamesAreIgnored()
    {
        // With this directory in place, sub/inner is a path where a file could exist, so the name
        // has to be rejected for its separator. The two bad names give one warning each.
        Directory.CreateDirectory(Path.Combine(DataDir, "sub"));
        WriteFile("bucketsList", "[\"../outside\",\"sub/inner\",\"default\"]");
        WriteFile("default", "{\"CurrentLevelIndex\":\"3\"}");

        var storage = new Storage();

        Assert.Equal(3, storage.GetValue(StorageIds.CurrentLevelIndex, 0));
        Assert.Equal(2, Log.Warnings.Count());
    }

    /// <summary>
    /// The type wanted is known only when GetValue is called, so these entries load and fail at the
    /// read. The first is valid JSON text, but a string instead of a number; the second, maybe, is
    /// not JSON at all. Each read logs a warning naming the file, and the file is not moved aside.
    /// </summary>
    [Fact]
    public void StoredTextOfAnotherTypeReadsAsTheDefaultWithAWarningAndTheFileStays()
    {
        WriteFile("bucketsList", "[\"default\"]");
        WriteFile("default", "{\"CurrentLevelIndex\":\"\\\"four\\\"\",\"TrucksReturnHome\":\"maybe\"}");

        var storage = new Storage();

        Assert.Equal(5, storage.GetValue(StorageIds.CurrentLevelIndex, 5));
        Assert.True(storage.GetValue(StorageIds.TrucksReturnHome, true));
        Assert.Equal(2, Log.Warnings.Count());
        Assert.All(Log.Warnings, w => Assert.Contains(Path.Combine(DataDir, "default"), w, StringComparison.Ordinal));
        Assert.False(FileExists("default.corrupt"));
    }

    // Built here: attribute arguments cannot hold a lone surrogate.
    public static TheoryData<string> RefusedFullIds => new()
    {
        "../outside_key", "sub/inner_key", "sub\\inner_key", "bucketsList_key", "BUCKETSLIST_key", "a..b_key",
        "default.tmp_key", "default.corrupt_key", "default.corrupt2_key", "what?_key", "nul_key", " _key",
        "Cameras\ud800_key", "\udc00Cameras_key",
        new string('a', Storage.MaxFileNameBytes - 10) + "_key",
        new string('\u00e9', 123) + "_key",
    };

    /// <summary>
    /// An id splits at its last underscore, so "../outside_key" means bucket "../outside". Refused
    /// names include paths, the list's own file name in any case, names ending in suffixes the
    /// store uses itself, the reserved nul, a blank, lone surrogates and names that are too long.
    /// Length counts in UTF-8 bytes: 123 é make 246 and are refused. Discovery does not enumerate
    /// the rows, so ids with lone surrogates need not be serialized.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedFullIds), DisableDiscoveryEnumeration = true)]
    public void BucketNamesThatAreNotPlainFileNamesAreRefusedAndNothingIsWritten(string fullId)
    {
        using var expected = ExpectError("is not a plain file name");
        Directory.CreateDirectory(Path.Combine(DataDir, "sub"));
        var storage = new Storage();
        storage.SetValue(StorageIds.CurrentLevelIndex, 1);
        var before = Snapshot();
        // Snapshot sees only what lies inside DataDir; counting the parent's entries catches a
        // file written beside it through "..".
        var parent = Directory.GetFileSystemEntries(Path.GetDirectoryName(DataDir)!).Length;
        int calls = 0;
        // Attaching runs the listener once, so calls is already 1 here. It must still be 1 after
        // the refused write, since a value that was not stored is not announced.
        storage.AddOnValueChangedAction(fullId, () => calls++);

        storage.SetValue(fullId, 9);

        Assert.Contains(fullId, Assert.Single(Log.Errors), StringComparison.Ordinal);
        Assert.Equal(1, calls);
        // The refused value is not kept in memory either, so the read falls back to the default 0.
        Assert.Equal(0, storage.GetValue(fullId, 0));
        Assert.Equal(before, Snapshot());
        Assert.Equal(parent, Directory.GetFileSystemEntries(Path.GetDirectoryName(DataDir)!).Length);

        // The refusal leaves the store whole: a later bucket is listed and written as usual.
        storage.SetValue("Later_key", 2);
        Assert.Equal("[\"default\",\"Later\"]", ReadFile("bucketsList"));
    }

    /// <summary>
    /// Both rows come to 244 bytes in UTF-8, 244 one-byte letters or 122 two-byte ones, which shows
    /// that the limit counts bytes and not characters. It sits below the file name limit to leave
    /// room for a suffix such as .tmp.
    /// </summary>
    [Theory]
    [InlineData('a', 244)]
    [InlineData('\u00e9', 122)]
    public void BucketNamesUpToTheFileNameLimitWithOurLongestSuffixAreStoredAndSurviveARestart(char letter, int count)
    {
        var fullId = new string(letter, count) + "_key";
        // Writer and reader are separate instances, so the 7 can only have come from the files.
        new Storage().SetValue(fullId, 7);

        Assert.Equal(7, new Storage().GetValue(fullId, 0));
        Assert.Empty(Log.Lines);
    }

    /// <summary>
    /// Stored text must itself be JSON, and blank text is not. A string and a number are both read,
    /// so the rule does not hang on the type asked for.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void BlankStoredTextReadsAsTheDefaultWithAWarning(string stored)
    {
        WriteFile("bucketsList", "[\"default\"]");
        WriteFile("default", "{\"NoneName\":\"" + stored + "\",\"CurrentLevelIndex\":\"" + stored + "\"}");

        var storage = new Storage();

        Assert.Equal("fallback", storage.GetValue(StorageIds.None, "Name", "fallback"));
        Assert.Equal(4, storage.GetValue(StorageIds.CurrentLevelIndex, 4));
        Assert.Equal(2, Log.Warnings.Count());
        Assert.All(Log.Warnings, w => Assert.Contains("blank", w, StringComparison.Ordinal));
    }

    /// <summary>
    /// A lone surrogate is half of a UTF-16 pair and has no UTF-8 form. It is tried once in the key
    /// and once in the value, since both end up in the bucket file.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TextThatUtf8CannotCarryIsRefusedAndTheBucketStaysWritable(bool inTheKey)
    {
        using var expected = ExpectError("holds a lone surrogate, which UTF-8 cannot carry.");
        // Built here: attribute arguments cannot hold a lone surrogate.
        string lone = new string('\ud800', 1);
        string subId = inTheKey ? "Name" + lone : "Name";
        string value = inTheKey ? "ab" : "ab" + lone;
        var storage = new Storage();
        storage.SetValue(StorageIds.CurrentLevelIndex, 1);
        var before = Snapshot();

        storage.SetValue(StorageIds.None, subId, value);
        Assert.Single(Log.Errors);
        Assert.Equal("", storage.GetValue(StorageIds.None, subId, ""));
        Assert.Equal(before, Snapshot());

        // Had the refused text stayed in memory, this and every later write of the bucket would
        // have to encode it and fail.
        storage.SetValue(StorageIds.CurrentLevelIndex, 2);
        Assert.Equal("{\"CurrentLevelIndex\":\"2\"}", ReadFile("default"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../default")]
    [InlineData("bucketsList")]
    public void SavingOrDeletingABadBucketNameIsRefused(string bucket)
    {
        // Here the bucket name is passed directly instead of being split from an id, so
        // DeleteBucket and Save must check it themselves. Each logs one error, giving the two
        // counted below.
        using var expected = ExpectError("it is not a plain file name.");
        var storage = new Storage();
        storage.SetValue(StorageIds.CurrentLevelIndex, 1);
        var before = Snapshot();

        storage.DeleteBucket(bucket);
        storage.Save(bucket);

        Assert.Equal(2, Log.Errors.Count());
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void AFailedWriteLeavesThePreviousFileWholeAndNoTemporaryFileBehind()
    {
        using var expected = ExpectError("Storage: could not write");
        var storage = new Storage();
        storage.SetValue(StorageIds.CurrentLevelIndex, 1);
        Assert.Equal(new[] { "bucketsList", "default" }, Files());

        // A directory in the temporary file's place makes the write fail before anything is renamed.
        Directory.CreateDirectory(Path.Combine(DataDir, "default.tmp"));
        storage.SetValue(StorageIds.CurrentLevelIndex, 2);

        Assert.Contains(Path.Combine(DataDir, "default"), Assert.Single(Log.Errors), StringComparison.Ordinal);
        Assert.Equal("{\"CurrentLevelIndex\":\"1\"}", ReadFile("default"));
        // Memory moves on even when the file does not: the store answers 2 while the file still
        // holds 1, until a later write succeeds.
        Assert.Equal(2, storage.GetValue(StorageIds.CurrentLevelIndex, 0));

        Directory.Delete(Path.Combine(DataDir, "default.tmp"));
        storage.SetValue(StorageIds.CurrentLevelIndex, 3);
        Assert.Equal("{\"CurrentLevelIndex\":\"3\"}", ReadFile("default"));
        Assert.Equal(new[] { "bucketsList", "default" }, Files());
    }

    [Fact]
    public void ALeftoverTemporaryFileFromACrashIsIgnoredAndReplaced()
    {
        WriteFile("bucketsList", "[\"default\"]");
        WriteFile("default", "{\"CurrentLevelIndex\":\"4\"}");
        // The torn text must never be read as data. The next write of the bucket uses the same
        // temporary name and renames it away, so the leftover is gone from the listing afterwards.
        WriteFile("default.tmp", "{\"CurrentLev");

        var storage = new Storage();
        Assert.Equal(4, storage.GetValue(StorageIds.CurrentLevelIndex, 0));
        storage.SetValue(StorageIds.CurrentLevelIndex, 5);

        Assert.Equal(new[] { "bucketsList", "default" }, Files());
        Assert.Empty(Log.Lines);
    }

    /// <summary>
    /// Maps each path below DataDir to its text, with a marker for directories, so that added,
    /// removed and changed entries all make two snapshots differ.
    /// </summary>
    private Dictionary<string, string> Snapshot() =>
        Directory.GetFileSystemEntries(DataDir, "*", SearchOption.AllDirectories)
            .ToDictionary(p => p, p => File.Exists(p) ? File.ReadAllText(p) : "<dir>");
}
