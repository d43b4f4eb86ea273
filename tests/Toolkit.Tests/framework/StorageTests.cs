/*
 * Fixes the store's everyday contract: how ids map to buckets and keys, how values turn into text,
 * when files are written and which listeners run. Typically a test writes through one Storage,
 * then reads the files directly or through a second instance, which knows only what reached the
 * disk. Attaching a listener runs it at once, so listener tests count that call or clear their
 * record before the step they check. The helpers at the end turn the boxed values of one theory
 * into typed calls.
 */
using System.Text;
using QuilloToolkit.EasyGame;
using Xunit;

namespace Toolkit.Tests.Framework;

public class StorageTests : FrameworkFixture
{
    [Fact]
    public void FreshInstallReadsDefaultsAndFirstWriteCreatesBothFiles()
    {
        var storage = new Storage();
        Assert.Equal(0, storage.GetValue(StorageIds.CurrentLevelIndex, 0));
        Assert.True(storage.GetValue(StorageIds.TrucksReturnHome, true));
        // Reading defaults must leave no trace on disk; only the write below creates the list and
        // the bucket file together.
        Assert.Empty(Files());

        storage.SetValue(StorageIds.TrucksReturnHome, false);

        Assert.Equal("[\"default\"]", ReadFile("bucketsList"));
        Assert.Equal("{\"TrucksReturnHome\":\"false\"}", ReadFile("default"));
        Assert.Equal(new[] { "bucketsList", "default" }, Files());
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void HeldWritesStayInMemoryUntilReleasedThenEachBucketHoldsItsLastValues()
    {
        var storage = new Storage();
        // While writes are held, setters and deletions change memory only. The calls below cover
        // an overwritten value, a second bucket and a value set and then deleted, which must not
        // reappear on release.
        storage.HoldWrites();
        storage.SetValue(StorageIds.CurrentLevelIndex, 3);
        storage.SetValue(StorageIds.CurrentLevelIndex, 5);
        storage.SetValue("audio_Music", false);
        storage.SetValue(StorageIds.TrucksReturnHome, false);
        storage.DeleteValue(StorageIds.TrucksReturnHome);

        Assert.Empty(Files());
        Assert.Equal(5, storage.GetValue(StorageIds.CurrentLevelIndex, 0));

        storage.ReleaseWrites();
        // A second release without a hold in between must do nothing and log nothing.
        storage.ReleaseWrites();

        var reread = new Storage();
        Assert.Equal(5, reread.GetValue(StorageIds.CurrentLevelIndex, 0));
        Assert.False(reread.GetValue("audio_Music", true));
        Assert.True(reread.GetValue(StorageIds.TrucksReturnHome, true));
        Assert.Equal(new[] { "audio", "bucketsList", "default" }, Files());

        // Released, a write reaches its file at once again.
        storage.SetValue(StorageIds.CurrentLevelIndex, 6);
        Assert.Equal(6, new Storage().GetValue(StorageIds.CurrentLevelIndex, 0));
        Assert.Empty(Log.Lines);
    }

    /// <summary>
    /// A value is first turned into JSON text, and that text is then stored as a string in the
    /// bucket's object. So abc é becomes "abc é" with quotes, and those quotes are escaped in the
    /// file, while é itself is written as it is and not as an escape.
    /// </summary>
    [Fact]
    public void FilesAreUtf8WithoutByteOrderMarkAndValuesAreEncodedTwice()
    {
        var storage = new Storage();
        storage.SetValue(StorageIds.CurrentLevelIndex, 4);
        storage.SetValue(StorageIds.None, "SfxEnabled", false);
        storage.SetValue(StorageIds.None, "Name", "abc é");

        var bytes = ReadBytes("default");
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("{\"CurrentLevelIndex\":\"4\",\"NoneSfxEnabled\":\"false\",\"NoneName\":\"\\\"abc é\\\"\"}", Encoding.UTF8.GetString(bytes));
    }

    /// <summary>
    /// Pairs a value with the text expected for it before the second encoding. A whole float keeps
    /// its decimal point, as 2.0. In the date, 1234500 ticks of 100 ns are 0.12345 s, and trailing
    /// zeros of the fraction are dropped.
    /// </summary>
    public static TheoryData<object, string> ValueTexts => new()
    {
        { true, "true" },
        { -12, "-12" },
        { 1234567890123L, "1234567890123" },
        { 2f, "2.0" },
        { 0.5f, "0.5" },
        { 1e30f, "1E+30" },
        { "a\"b", "\"a\\\"b\"" },
        { new DateTime(2026, 5, 1, 10, 20, 30, DateTimeKind.Utc).AddTicks(1234500), "\"2026-05-01T10:20:30.12345Z\"" },
    };

    [Theory]
    [MemberData(nameof(ValueTexts))]
    public void ValueTextsFollowTheWriterDefaultsAndReadBack(object value, string expected)
    {
        Assert.Equal(expected, Serialize(value));

        var storage = new Storage();
        Set(storage, value);
        var reloaded = new Storage();
        // The second instance has to parse the text from the file. The value is passed to Get only
        // to pick the type to ask for.
        Assert.Equal(value, Get(reloaded, value));
    }

    [Fact]
    public void LocalDateTimeCarriesItsOffsetAndReadsBackAsTheSameInstant()
    {
        var local = new DateTime(2026, 12, 23, 5, 6, 7, DateTimeKind.Local);
        var text = SerializationWrapper.Serialize(local);
        var offset = TimeZoneInfo.Local.GetUtcOffset(local);
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        // The sign is added by hand because this TimeSpan format prints none: an offset of minus
        // five hours formats as 05:00 and needs the "-" in front. Zero counts as positive, giving
        // +00:00.
        Assert.Equal("\"2026-12-23T05:06:07" + sign + offset.ToString("hh\\:mm") + "\"", text);

        var storage = new Storage();
        storage.SetValue(StorageIds.None, "At", local);
        // DateTime equality compares ticks and ignores the kind, so this holds only if the text
        // was converted back to local time.
        Assert.Equal(local, new Storage().GetValue(StorageIds.None, "At", DateTime.MinValue));
    }

    [Fact]
    public void FloatStoredAsTwoReadsBackFromTheFileText()
    {
        WriteFile("bucketsList", "[\"default\"]");
        WriteFile("default", "{\"Speed\":\"2.0\"}");
        Assert.Equal(2f, new Storage().GetValue("Speed", 0f));
    }

    [Fact]
    public void RewritingTheSameValueRewritesTheFileButRunsNoListener()
    {
        var storage = new Storage();
        int calls = 0;
        storage.AddOnValueChangedAction(StorageIds.CurrentLevelIndex, () => calls++);
        Assert.Equal(1, calls);
        storage.SetValue(StorageIds.CurrentLevelIndex, 3);
        Assert.Equal(2, calls);

        // Removing the file behind the store's back makes the next write visible. Setting the same
        // 3 again brings the file back, yet calls stays at 2: writing does not depend on a change,
        // notifying does.
        File.Delete(Path.Combine(DataDir, "default"));
        storage.SetValue(StorageIds.CurrentLevelIndex, 3);

        Assert.Equal(2, calls);
        Assert.Equal("{\"CurrentLevelIndex\":\"3\"}", ReadFile("default"));
    }

    /// <summary>
    /// The id and sub id are joined to CustomCameras_front, which splits into bucket CustomCameras
    /// and key front. The plain id CustomCameras has no underscore and is a key in default, so its
    /// listener must stay silent.
    /// </summary>
    [Fact]
    public void UnderscoreSubIdGivesABucketAndFileOfItsOwnAndNotifiesOnlyItsFullId()
    {
        var storage = new Storage();
        var heard = new List<string>();
        storage.AddOnValueChangedAction(StorageIds.CustomCameras, () => heard.Add("plain"));
        storage.AddOnValueChangedAction(StorageIds.CustomCameras, "_front", () => heard.Add("front"));
        // Attaching has already run both listeners; without this the list would hold those calls
        // too.
        heard.Clear();

        storage.SetValue(StorageIds.CustomCameras, "_front", true);

        Assert.Equal(new[] { "front" }, heard);
        Assert.Equal("[\"CustomCameras\"]", ReadFile("bucketsList"));
        Assert.Equal("{\"front\":\"true\"}", ReadFile("CustomCameras"));
        Assert.False(FileExists("default"));
        Assert.True(storage.GetValue(StorageIds.CustomCameras, "_front", false));
    }

    /// <summary>
    /// The text after the last underscore is the key and the text before it the bucket. With
    /// nothing after it, as in "A_", the text before it becomes the key and the bucket is default.
    /// A leading underscore with a key behind it gives no bucket at all, which marks a temporary
    /// value, and "_" alone falls to default with an empty key.
    /// </summary>
    [Theory]
    [InlineData("Plain", "default", "Plain")]
    [InlineData("A_", "default", "A")]
    [InlineData("_tmp", null, "tmp")]
    [InlineData("CustomCameras_front_3", "CustomCameras_front", "3")]
    [InlineData("_", "default", "")]
    public void FullIdsSplitAtTheLastUnderscore(string fullId, string? bucket, string key)
    {
        var split = BucketAndId.Split(fullId);
        Assert.Equal(bucket, split.Bucket);
        Assert.Equal(key, split.Id);
    }

    /// <summary>
    /// Values are addressed by the split id, where "A" and "A_" both mean key A in default, but
    /// listeners are matched on the full id as given.
    /// </summary>
    [Fact]
    public void TrailingUnderscoreAddressesTheSameKeyButItsOwnListeners()
    {
        var storage = new Storage();
        var heard = new List<string>();
        storage.AddOnValueChangedAction("A", () => heard.Add("A"));
        storage.AddOnValueChangedAction("A_", () => heard.Add("A_"));
        heard.Clear();

        storage.SetValue("A_", 5);
        Assert.Equal(5, storage.GetValue("A", 0));
        Assert.Equal(new[] { "A_" }, heard);
        Assert.Equal("{\"A\":\"5\"}", ReadFile("default"));
    }

    /// <summary>
    /// An id such as "_session" has no bucket, so the value is kept nowhere and a read gives the
    /// default straight after the set. Listeners still run: once on attaching and once on the set,
    /// which makes 2.
    /// </summary>
    [Fact]
    public void TemporarySetIsNeverWrittenNorReadButNotifies()
    {
        var storage = new Storage();
        int calls = 0;
        storage.AddOnValueChangedAction("_session", () => calls++);
        storage.SetValue("_session", 9);
        Assert.Equal(2, calls);
        Assert.Equal(-1, storage.GetValue("_session", -1));
        Assert.Empty(Files());
    }

    [Fact]
    public void AttachingASecondListenerRunsTheWholeListAgain()
    {
        var storage = new Storage();
        var heard = new List<string>();
        storage.AddOnValueChangedAction(StorageIds.TrucksReturnHome, () => heard.Add("first"));
        storage.AddOnValueChangedAction(StorageIds.TrucksReturnHome, () => heard.Add("second"));
        // The first attachment runs "first"; the second runs the whole list, adding "first" and
        // "second".
        Assert.Equal(new[] { "first", "first", "second" }, heard);
    }

    [Fact]
    public void RemovingTheLastValueDeletesTheBucketAndARestartLoadsCleanly()
    {
        var storage = new Storage();
        storage.SetValue(StorageIds.CustomCameras, "_front", true);
        storage.SetValue(StorageIds.CurrentLevelIndex, 2);

        // This empties the bucket, so its file and its entry in the list must both go. An entry
        // left behind would name a missing file and log a warning at the next start.
        storage.DeleteValue(StorageIds.CustomCameras, "_front");

        Assert.False(FileExists("CustomCameras"));
        Assert.Equal("[\"default\"]", ReadFile("bucketsList"));
        var reloaded = new Storage();
        Assert.Equal(2, reloaded.GetValue(StorageIds.CurrentLevelIndex, 0));
        Assert.False(reloaded.GetValue(StorageIds.CustomCameras, "_front", false));
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void DeletingOneOfSeveralValuesReachesTheFileAndSurvivesARestart()
    {
        var storage = new Storage();
        storage.SetValue(StorageIds.CurrentLevelIndex, 2);
        storage.SetValue(StorageIds.TrucksReturnHome, false);

        storage.DeleteValue(StorageIds.TrucksReturnHome);

        Assert.Equal("{\"CurrentLevelIndex\":\"2\"}", ReadFile("default"));
        Assert.True(new Storage().GetValue(StorageIds.TrucksReturnHome, true));
    }

    /// <summary>
    /// A missing value counts as zero: 0 + 1 gives 1, and 0 + 0.5 + 1.5 gives 2, stored as 2.0.
    /// Without a sub id, CustomCameras is a plain key in default.
    /// </summary>
    [Fact]
    public void ChangeIntValueOnFreshInstallStoresOneAndFloatsAccumulate()
    {
        var storage = new Storage();
        storage.ChangeIntValue(StorageIds.CurrentLevelIndex, 1);
        storage.ChangeFloatValue(StorageIds.CustomCameras, 0.5f);
        storage.ChangeFloatValue(StorageIds.CustomCameras, 1.5f);
        Assert.Equal("{\"CurrentLevelIndex\":\"1\",\"CustomCameras\":\"2.0\"}", ReadFile("default"));
    }

    [Fact]
    public void DeleteStorageRemovesEveryBucketButKeepsListeners()
    {
        var storage = new Storage();
        int calls = 0;
        storage.AddOnValueChangedAction(StorageIds.CurrentLevelIndex, () => calls++);
        storage.SetValue(StorageIds.CurrentLevelIndex, 2);
        storage.SetValue(StorageIds.CustomCameras, "_front", true);

        storage.DeleteStorage();

        Assert.Equal(new[] { "bucketsList" }, Files());
        // The list file stays as an empty array instead of being deleted.
        Assert.Equal("[]", ReadFile("bucketsList"));
        // The two calls come from attaching and from the set; deleting the storage notifies
        // nobody. The listener survives, so the set below makes it 3.
        Assert.Equal(2, calls);
        storage.SetValue(StorageIds.CurrentLevelIndex, 5);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void ListenersMayAddAndRemoveListenersAndWriteValuesDuringDelivery()
    {
        using var expected = ExpectError("threw System.InvalidOperationException: boom");
        var storage = new Storage();
        var heard = new List<string>();
        // Attaching already runs First, and more than once as the others join, so this keeps it
        // from changing anything until the setup is done.
        bool armed = false;
        Action second = () => throw new InvalidOperationException("boom");
        void First()
        {
            heard.Add("first");
            if (armed)
            {
                storage.RemoveOnValueChangedAction(StorageIds.CurrentLevelIndex, second);
                // This listener is attached in the middle of a delivery and runs at once, which
                // puts "late" between "first" and "third".
                storage.AddOnValueChangedAction(StorageIds.CustomCameras, () => heard.Add("late"));
                // A nested write to the same bucket; the file must end up with both this value and
                // the one being delivered.
                storage.SetValue(StorageIds.TrucksReturnHome, false);
            }
        }

        storage.AddOnValueChangedAction(StorageIds.CurrentLevelIndex, First);
        storage.AddOnValueChangedAction(StorageIds.CurrentLevelIndex, second);
        storage.AddOnValueChangedAction(StorageIds.CurrentLevelIndex, () => heard.Add("third"));
        heard.Clear();
        // The throwing listener has already run and been logged during setup, so those entries are
        // cleared to leave only what the delivery below logs.
        Log.Clear();
        armed = true;

        storage.SetValue(StorageIds.CurrentLevelIndex, 1);

        // The copy taken at delivery still holds the removed listener, which throws and is logged.
        Assert.Equal(new[] { "first", "late", "third" }, heard);
        Assert.Contains(Log.Errors, e => e.Contains("boom", StringComparison.Ordinal) && e.Contains("CurrentLevelIndex", StringComparison.Ordinal));
        Assert.Equal("{\"CurrentLevelIndex\":\"1\",\"TrucksReturnHome\":\"false\"}", ReadFile("default"));
    }

    /// <summary>
    /// Theory values arrive boxed as object; each arm unboxes one so that the call is made with its
    /// real type. A type added to ValueTexts needs an arm here and in Set and Get.
    /// </summary>
    private static string Serialize(object value) => value switch
    {
        bool b => SerializationWrapper.Serialize(b),
        int i => SerializationWrapper.Serialize(i),
        long l => SerializationWrapper.Serialize(l),
        float f => SerializationWrapper.Serialize(f),
        string s => SerializationWrapper.Serialize(s),
        DateTime d => SerializationWrapper.Serialize(d),
        _ => throw new ArgumentException("unexpected type"),
    };

    private static void Set(Storage storage, object value)
    {
        switch (value)
        {
            case bool b: storage.SetValue("V", b); break;
            case int i: storage.SetValue("V", i); break;
            case long l: storage.SetValue("V", l); break;
            case float f: storage.SetValue("V", f); break;
            case string s: storage.SetValue("V", s); break;
            case DateTime d: storage.SetValue("V", d); break;
        }
    }

    /// <summary>
    /// Uses like only for its type. The defaults differ from the values in ValueTexts, so a value
    /// that never reached the file cannot be mistaken for one that was read back.
    /// </summary>
    private static object Get(Storage storage, object like) => like switch
    {
        bool => storage.GetValue("V", false),
        int => storage.GetValue("V", 0),
        long => storage.GetValue("V", 0L),
        float => storage.GetValue("V", 0f),
        string => storage.GetValue("V", string.Empty),
        DateTime => storage.GetValue("V", DateTime.MinValue),
        _ => throw new ArgumentException("unexpected type"),
    };
}
