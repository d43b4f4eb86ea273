using System.Text;
using Newtonsoft.Json;
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>
/// Persistent key-value store. Values are kept as JSON text, grouped in buckets: one JSON file per bucket
/// plus the list file, all in the application data directory. Memory is the source of truth after
/// construction; every write reaches its file at once, but while writes are held (<see cref="HoldWrites"/>).
/// </summary>
public sealed class Storage : StorageInterface
{
    public const string BucketsListFileName = "bucketsList";
    public const string TemporaryFileSuffix = ".tmp";
    public const string CorruptFileSuffix = ".corrupt";

    /// <summary>Longest file name, in UTF-8 bytes, that the common file systems take.</summary>
    public const int MaxFileNameBytes = 255;

    // A bucket's file name must stay within the limit with our longest suffix added: ".corrupt" and a
    // three-digit counter (which also covers ".tmp").
    private const int LongestSuffixBytes = 11;

    // Bigger than any bucket this system writes; a larger file is not read into memory.
    private const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly UTF8Encoding FileEncoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly string[] ReservedDeviceNames =
    {
        "CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    private readonly string _directory;
    private readonly string _bucketsFileName;
    private readonly List<string> _bucketsList = new();

    // Each listed bucket under its case-folded name, so the case check of a name is one look-up, not a scan.
    private readonly Dictionary<string, string> _byFolded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, string>> _bucketsData = new();
    private readonly Dictionary<string, string> _tmpData = new();
    private readonly Dictionary<string, List<Action>> _actions = new();

    // Buckets held in memory whose file has not been written yet: the list file names a bucket only once
    // its file exists, so that a kill in between never leaves the list naming a bucket with no file.
    private readonly HashSet<string> _unlisted = new();
    private bool _listStale;

    // Buckets whose writes wait for ReleaseWrites; null while writes go straight to their files.
    private HashSet<string>? _held;

    // Listeners run from copies so that they may add or remove listeners; listeners may write values
    // themselves, so there is one copy per nesting depth.
    private readonly List<List<Action>> _deliveryBuffers = new();
    private int _deliveryDepth;

    public Storage()
    {
        _directory = App.DataDirectory;
        _bucketsFileName = Path.Combine(_directory, BucketsListFileName);
        Load();
    }

    /// <summary>
    /// Whether a bucket name can safely be a file name of its own in the data directory: not empty, no path
    /// separators or "..", not the list file, not one of our temporary or kept-aside names, portable everywhere.
    /// </summary>
    public static bool IsValidBucketName(string? bucket)
    {
        if (string.IsNullOrWhiteSpace(bucket) || bucket.Contains("..", StringComparison.Ordinal)
            || bucket.StartsWith('.') || bucket.EndsWith('.') || bucket.EndsWith(' ') || bucket.StartsWith(' ')
            || string.Equals(bucket, BucketsListFileName, StringComparison.OrdinalIgnoreCase)
            || bucket.EndsWith(TemporaryFileSuffix, StringComparison.OrdinalIgnoreCase)
            || IsKeptAsideName(bucket) || !IsWellFormed(bucket)
            || FileEncoding.GetByteCount(bucket) + LongestSuffixBytes > MaxFileNameBytes)
        {
            return false;
        }

        foreach (char c in bucket)
        {
            if (c < ' ' || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
            {
                return false;
            }
        }

        if (bucket.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            return false;
        }

        int dot = bucket.IndexOf('.');
        var stem = dot < 0 ? bucket : bucket.Substring(0, dot);
        foreach (var reserved in ReservedDeviceNames)
        {
            if (string.Equals(stem, reserved, StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }
        }

        return true;
    }

    public static string FullId(StorageIds id) => id.ToString();

    public static string FullId(StorageIds id, int subId) => id.ToString() + subId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string FullId(StorageIds id, string? subId) => id.ToString() + subId;

    public void SetValue<T>(StorageIds id, T value) => SetValue(FullId(id), value);

    public void SetValue<T>(StorageIds id, int subId, T value) => SetValue(FullId(id, subId), value);

    public void SetValue<T>(StorageIds id, string subId, T value) => SetValue(FullId(id, subId), value);

    public T GetValue<T>(StorageIds id, T defaultValue) => GetValue(FullId(id), defaultValue);

    public T GetValue<T>(StorageIds id, int subId, T defaultValue) => GetValue(FullId(id, subId), defaultValue);

    public T GetValue<T>(StorageIds id, string subId, T defaultValue) => GetValue(FullId(id, subId), defaultValue);

    public void DeleteValue(StorageIds id) => RemoveValue(FullId(id));

    public void DeleteValue(StorageIds id, int subId) => RemoveValue(FullId(id, subId));

    public void DeleteValue(StorageIds id, string subId) => RemoveValue(FullId(id, subId));

    public void AddOnValueChangedAction(StorageIds storageValueId, Action onStorageValueChanged) =>
        AddOnValueChangedAction(FullId(storageValueId), onStorageValueChanged);

    public void AddOnValueChangedAction(StorageIds storageValueId, int subId, Action onStorageValueChanged) =>
        AddOnValueChangedAction(FullId(storageValueId, subId), onStorageValueChanged);

    public void AddOnValueChangedAction(StorageIds storageValueId, string subId, Action onStorageValueChanged) =>
        AddOnValueChangedAction(FullId(storageValueId, subId), onStorageValueChanged);

    public void RemoveOnValueChangedAction(StorageIds storageValueId, Action onStorageValueChanged) =>
        RemoveOnValueChangedAction(FullId(storageValueId), onStorageValueChanged);

    public void RemoveOnValueChangedAction(StorageIds storageValueId, int subId, Action onStorageValueChanged) =>
        RemoveOnValueChangedAction(FullId(storageValueId, subId), onStorageValueChanged);

    public void RemoveOnValueChangedAction(StorageIds storageValueId, string subId, Action onStorageValueChanged) =>
        RemoveOnValueChangedAction(FullId(storageValueId, subId), onStorageValueChanged);

    public void ChangeIntValue(StorageIds id, int change) => SetValue(id, GetValue(id, 0) + change);

    public void ChangeFloatValue(StorageIds id, float change) => SetValue(id, GetValue(id, 0f) + change);

    public void DeleteStorage()
    {
        while (_bucketsList.Count > 0)
        {
            DeleteBucket(_bucketsList[0]);
        }
    }

    public void SetValue<T>(string bucketAndValueIds, T value)
    {
        string text = SerializationWrapper.Serialize(value);
        var split = BucketAndId.Split(bucketAndValueIds);
        Dictionary<string, string> map;
        if (split.Bucket != null && (!IsWellFormed(split.Id) || !IsWellFormed(text)))
        {
            Log.Error("Storage: cannot store " + bucketAndValueIds + ": its id or text holds a lone surrogate, which UTF-8 cannot carry.");
            return;
        }

        if (split.Bucket == null)
        {
            map = _tmpData;
        }
        else if (!_bucketsData.TryGetValue(split.Bucket, out map!))
        {
            if (!IsValidBucketName(split.Bucket))
            {
                Log.Error("Storage: cannot store " + bucketAndValueIds + ": the bucket name \"" + split.Bucket + "\" is not a plain file name"
                    + " short enough for the file system.");
                return;
            }

            var twin = CaseTwin(split.Bucket);
            if (twin != null)
            {
                Log.Error("Storage: cannot store " + bucketAndValueIds + ": the bucket name \"" + split.Bucket + "\" differs from the bucket \""
                    + twin + "\" only in case; where case is not told apart, the two would share one file.");
                return;
            }

            map = new Dictionary<string, string>();
            List(split.Bucket);
            _bucketsData.Add(split.Bucket, map);
            _unlisted.Add(split.Bucket);
        }

        bool changed = !map.TryGetValue(split.Id, out var old) || !string.Equals(old, text, StringComparison.Ordinal);
        map[split.Id] = text;
        if (changed && _actions.TryGetValue(bucketAndValueIds, out var listeners))
        {
            Deliver(bucketAndValueIds, listeners);
        }

        if (split.Bucket != null)
        {
            Save(split.Bucket);
        }
    }

    public T GetValue<T>(string bucketAndValueIds, T defaultValue)
    {
        var split = BucketAndId.Split(bucketAndValueIds);
        if (split.Bucket == null || !_bucketsData.TryGetValue(split.Bucket, out var map) || !map.TryGetValue(split.Id, out var text))
        {
            return defaultValue;
        }

        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Warning("Storage: the value " + bucketAndValueIds + " in " + PathOf(split.Bucket) + " is blank; using the default.");
            return defaultValue;
        }

        try
        {
            return SerializationWrapper.Deserialize<T>(text);
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            Log.Warning("Storage: the value " + bucketAndValueIds + " in " + PathOf(split.Bucket) + " does not read as "
                + typeof(T).FullName + " (" + e.Message + "); using the default.");
            return defaultValue;
        }
    }

    public void RemoveValue(string bucketAndValueIds)
    {
        var split = BucketAndId.Split(bucketAndValueIds);
        if (split.Bucket == null || !_bucketsData.TryGetValue(split.Bucket, out var map) || !map.Remove(split.Id))
        {
            return;
        }

        if (map.Count == 0)
        {
            DeleteBucket(split.Bucket);
        }
        else
        {
            // The removal must reach the file now, or the value comes back after a restart.
            Save(split.Bucket);
        }
    }

    /// <summary>The keys a stored bucket holds, in no set order; none for a bucket not stored.</summary>
    public IReadOnlyCollection<string> KeysIn(string bucket) =>
        _bucketsData.TryGetValue(bucket, out var map) ? map.Keys : Array.Empty<string>();

    /// <summary>Removes many values and rewrites each bucket touched once, rather than once a value.</summary>
    public void RemoveValues(IEnumerable<string> bucketAndValueIds)
    {
        var touched = new List<string>();
        foreach (var fullId in bucketAndValueIds)
        {
            var split = BucketAndId.Split(fullId);
            if (split.Bucket != null && _bucketsData.TryGetValue(split.Bucket, out var map) && map.Remove(split.Id) && !touched.Contains(split.Bucket))
            {
                touched.Add(split.Bucket);
            }
        }

        foreach (var bucket in touched)
        {
            if (_bucketsData[bucket].Count == 0)
            {
                DeleteBucket(bucket);
            }
            else
            {
                Save(bucket);
            }
        }
    }

    public void AddOnValueChangedAction(string storageValueId, Action onStorageValueChanged)
    {
        ActionLists.Add(_actions, storageValueId, onStorageValueChanged);
        Deliver(storageValueId, _actions[storageValueId]);
    }

    public void RemoveOnValueChangedAction(string storageValueId, Action onStorageValueChanged) =>
        ActionLists.RemoveLast(_actions, storageValueId, onStorageValueChanged);

    public void Save(string bucket)
    {
        if (!IsValidBucketName(bucket))
        {
            Log.Error("Storage: cannot save the bucket \"" + bucket + "\": it is not a plain file name.");
            return;
        }

        if (_held != null)
        {
            _held.Add(bucket);
            return;
        }

        if (_bucketsData.TryGetValue(bucket, out var map)
            && WriteFile(_directory, PathOf(bucket), SerializationWrapper.Serialize(map))
            && (_unlisted.Remove(bucket) || _listStale))
        {
            SaveBucketsList();
        }
    }

    /// <summary>
    /// Keeps writes in memory until <see cref="ReleaseWrites"/>, which writes each bucket written meanwhile once.
    /// PERF: a scene's set-up stores its defaults one value at a time, each a flushed write of its own.
    /// </summary>
    public void HoldWrites() => _held ??= new HashSet<string>();

    public void ReleaseWrites()
    {
        var held = _held;
        _held = null;
        if (held == null)
        {
            return;
        }

        foreach (var bucket in held)
        {
            Save(bucket);
        }
    }

    public void DeleteBucket(string bucket)
    {
        if (!IsValidBucketName(bucket))
        {
            Log.Error("Storage: cannot delete the bucket \"" + bucket + "\": it is not a plain file name.");
            return;
        }

        var twin = CaseTwin(bucket);
        if (twin != null)
        {
            Log.Error("Storage: cannot delete the bucket \"" + bucket + "\": it differs from \"" + twin + "\" only in case, and where case is not told apart the two share one file.");
            return;
        }

        // Unlisted first: a kill in between leaves a stray file, never a listed bucket without one.
        _bucketsList.Remove(bucket);
        _byFolded.Remove(Folded(bucket));
        _unlisted.Remove(bucket);
        _bucketsData.Remove(bucket);
        SaveBucketsList();

        var path = PathOf(bucket);
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
                RegularFile.SyncDirectory(_directory);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Storage: could not delete " + path + ": " + e.Message);
        }
    }

    /// <summary>
    /// Another bucket whose name differs from <paramref name="bucket"/> only in case, or null. Such names
    /// share one file on macOS and Windows, so the store never holds both; "default" always keeps its name.
    /// </summary>
    private string? CaseTwin(string bucket)
    {
        var folded = Folded(bucket);
        if (bucket != BucketAndId.DefaultBucket && folded == Folded(BucketAndId.DefaultBucket))
        {
            return BucketAndId.DefaultBucket;
        }

        return _byFolded.TryGetValue(folded, out var name) && name != bucket ? name : null;
    }

    private void List(string bucket)
    {
        _bucketsList.Add(bucket);
        _byFolded.Add(Folded(bucket), bucket);
    }

    // macOS also takes a composed and a decomposed accent for the same name.
    private static string Folded(string name) => name.Normalize(NormalizationForm.FormC).ToUpperInvariant();

    // ".corrupt", ".corrupt2", …: the names damaged files are kept under.
    private static bool IsKeptAsideName(string name)
    {
        int at = name.LastIndexOf(CorruptFileSuffix, StringComparison.OrdinalIgnoreCase);
        if (at < 0)
        {
            return false;
        }

        foreach (char c in name.AsSpan(at + CorruptFileSuffix.Length))
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    // A lone surrogate cannot be written as UTF-8; letting it into a bucket would make every later
    // write of that bucket fail.
    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    private string PathOf(string bucket) => Path.Combine(_directory, bucket);

    private void SaveBucketsList()
    {
        var listed = _bucketsList;
        if (_unlisted.Count > 0)
        {
            listed = new List<string>(_bucketsList.Count);
            foreach (var name in _bucketsList)
            {
                if (!_unlisted.Contains(name))
                {
                    listed.Add(name);
                }
            }
        }

        // A list that could not be written is written again with the next successful bucket write.
        _listStale = !WriteFile(_directory, _bucketsFileName, SerializationWrapper.Serialize(listed));
    }

    private void Deliver(string fullId, List<Action> listeners)
    {
        if (_deliveryDepth == _deliveryBuffers.Count)
        {
            _deliveryBuffers.Add(new List<Action>());
        }

        var buffer = _deliveryBuffers[_deliveryDepth++];
        buffer.AddRange(listeners);
        try
        {
            for (int i = 0; i < buffer.Count; i++)
            {
                try
                {
                    buffer[i]();
                }
                catch (Exception e)
                {
                    Log.Error("Storage: the listener " + buffer[i].Method.Name + " of " + fullId + " threw " + e.GetType().FullName + ": " + e.Message);
                }
            }
        }
        finally
        {
            buffer.Clear();
            _deliveryDepth--;
        }
    }

    /// <summary>
    /// Writes a whole file so that a crash or a power cut never leaves it half-written: a temporary file made
    /// new in the same directory, flushed to disk, renamed over the old one, and the directory synced so
    /// that the rename itself is durable. Whatever stands in the temporary file's place (a leftover from a
    /// crash, a planted link) is removed, never written through.
    /// </summary>
    private static bool WriteFile(string directory, string path, string text)
    {
        var temporary = path + TemporaryFileSuffix;
        bool created = false;
        try
        {
            var bytes = FileEncoding.GetBytes(text);
            if (EntryExists(temporary))
            {
                File.Delete(temporary);
            }

            // PERF: one whole-array write, so the stream needs no buffer of its own.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0, FileOptions.None))
            {
                created = true;
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            RegularFile.SyncDirectory(directory);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EncoderFallbackException)
        {
            Log.Error("Storage: could not write " + path + ": " + e.Message);
            if (created)
            {
                TryDelete(temporary);
            }

            return false;
        }
    }

    // Any entry at all, a dangling link included (File.Exists follows links and misses those).
    private static bool EntryExists(string path) => (int)new FileInfo(path).Attributes != -1;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next write replaces it.
        }
    }

    private void Load()
    {
        if (!EntryExists(_bucketsFileName))
        {
            return;
        }

        var names = ReadJson<List<string?>>(_bucketsFileName);
        if (names == null)
        {
            names = FindBucketFiles();
            Log.Warning("Storage: rebuilt the bucket list from the bucket files found in " + _directory + ": "
                + (names.Count == 0 ? "none" : string.Join(", ", names)) + ".");
            _listStale = true;
        }

        foreach (var name in names)
        {
            if (!IsValidBucketName(name))
            {
                Log.Warning("Storage: " + _bucketsFileName + " lists \"" + name + "\", which is not a plain file name; it is ignored.");
                continue;
            }

            if (_bucketsData.ContainsKey(name!))
            {
                continue;
            }

            var twin = CaseTwin(name!);
            if (twin != null)
            {
                Log.Warning("Storage: " + _bucketsFileName + " lists both \"" + twin + "\" and \"" + name + "\", which differ only in case; \""
                    + name + "\" is ignored and its file left as it is.");
                continue;
            }

            var path = PathOf(name!);
            Dictionary<string, string>? map = null;
            if (!EntryExists(path))
            {
                Log.Warning("Storage: the bucket file " + path + " is missing; its values read as their defaults.");
            }
            else
            {
                map = ReadBucket(path);
            }

            List(name!);
            _bucketsData.Add(name!, map ?? new Dictionary<string, string>());
        }

        if (_listStale)
        {
            SaveBucketsList();
        }
    }

    /// <summary>
    /// The bucket files present in the data directory, for when the list is lost: regular files with a bucket's
    /// name that hold exactly what a bucket file holds (an object of texts), so that no unrelated file is taken.
    /// Their creation order is lost with the list; they come in name order.
    /// </summary>
    private List<string?> FindBucketFiles()
    {
        var found = new List<string?>();
        IEnumerable<string> entries;
        try
        {
            entries = Directory.EnumerateFiles(_directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return found;
        }

        foreach (var path in entries)
        {
            var name = Path.GetFileName(path);
            if (IsValidBucketName(name) && RegularFile.TryReadAllText(path, followLink: false, FileEncoding, MaxFileBytes, out var text, out _)
                && IsBucketText(text))
            {
                found.Add(name);
            }
        }

        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private static bool IsBucketText(string text)
    {
        try
        {
            using var json = new JsonTextReader(new StringReader(text));
            if (!json.Read() || json.TokenType != JsonToken.StartObject)
            {
                return false;
            }

            while (json.Read() && json.TokenType == JsonToken.PropertyName)
            {
                if (!json.Read() || json.TokenType != JsonToken.String)
                {
                    return false;
                }
            }

            return json.TokenType == JsonToken.EndObject && !json.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads a bucket file. A bare number or true/false is taken as its own value text, as the JSON reader
    /// always took it; a member holding an array, an object or null can hold no value text: it alone reads
    /// as its default, with a warning, and the rest of the bucket stays.
    /// A file that is not a JSON object at all is kept aside as any damaged file is.
    /// </summary>
    private static Dictionary<string, string>? ReadBucket(string path)
    {
        var dropped = new List<(string Key, string Kind)>();
        var map = ReadJson(path, text => ParseBucket(text, dropped));
        foreach (var (key, kind) in dropped)
        {
            Log.Warning("Storage: the value " + key + " in " + path + " is " + kind + ", not a JSON string; it reads as its default.");
        }

        return map;
    }

    private static Dictionary<string, string>? ParseBucket(string text, List<(string Key, string Kind)> dropped)
    {
        // Dates stay text: a value text is parsed only when it is read, as the type asked for.
        using var json = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        if (!json.Read())
        {
            return null;
        }

        if (json.TokenType != JsonToken.StartObject)
        {
            throw new JsonReaderException("expected a JSON object, found " + json.TokenType);
        }

        var map = new Dictionary<string, string>();
        while (json.Read() && json.TokenType == JsonToken.PropertyName)
        {
            var key = (string)json.Value!;
            if (!json.Read())
            {
                break;
            }

            switch (json.TokenType)
            {
                case JsonToken.String:
                    map[key] = (string)json.Value!;
                    break;
                case JsonToken.StartArray or JsonToken.StartObject:
                    dropped.Add((key, json.TokenType == JsonToken.StartArray ? "an array" : "an object"));
                    json.Skip();
                    break;
                case JsonToken.Integer:
                    map[key] = Convert.ToString(json.Value, System.Globalization.CultureInfo.InvariantCulture)!;
                    break;
                case JsonToken.Float:
                    map[key] = SerializationWrapper.Serialize((double)json.Value!);
                    break;
                case JsonToken.Boolean:
                    map[key] = (bool)json.Value! ? "true" : "false";
                    break;
                default:
                    dropped.Add((key, json.TokenType.ToString().ToLowerInvariant()));
                    break;
            }
        }

        if (json.TokenType != JsonToken.EndObject)
        {
            throw new JsonReaderException("the object is not closed");
        }

        if (json.Read())
        {
            throw new JsonReaderException("text follows the object");
        }

        return map;
    }

    /// <summary>Reads a whole file as JSON; a damaged or irregular file is reported, kept aside, and reads as nothing.</summary>
    private static T? ReadJson<T>(string path) where T : class => ReadJson(path, SerializationWrapper.Deserialize<T?>);

    private static T? ReadJson<T>(string path, Func<string, T?> parse) where T : class
    {
        string problem;
        try
        {
            if (RegularFile.TryReadAllText(path, followLink: false, FileEncoding, MaxFileBytes, out var text, out problem))
            {
                var value = parse(text);
                if (value != null)
                {
                    return value;
                }

                problem = "it is empty";
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            problem = e.Message;
        }

        var aside = KeepAside(path);
        Log.Warning("Storage: could not read " + path + " (" + problem + "); "
            + (aside != null ? "kept it aside as " + aside : "could not keep it aside") + " and started it afresh.");
        return null;
    }

    private static string? KeepAside(string path)
    {
        var aside = path + CorruptFileSuffix;
        for (int n = 2; EntryExists(aside); n++)
        {
            aside = path + CorruptFileSuffix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        try
        {
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null)
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }

            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
