using System.Globalization;
using System.IO.Abstractions;
using System.Text.Json;
using Stardrift.Host.Logging;

namespace Stardrift.Host.Storage;

/// <summary>
/// The persistent key-value store: ints, floats and strings, each kept with its type, in one JSON file.
/// Writes are visible at once; <see cref="Save"/> makes them durable. The file is read and written by the rule of
/// <see cref="SafeFile"/>: an interrupted save leaves the previous store intact, and a file that cannot be read is
/// moved aside to "file.corrupt-TIMESTAMP" while the store starts empty. Nothing here throws at the game: every
/// failure ends in a log line.
/// </summary>
/// <remarks>
/// File layout: <c>{"version": 1, "ints": {...}, "floats": {...}, "strings": {...}}</c>. Floats are written in their
/// shortest round-trip form with the invariant culture (non-finite values as the strings "NaN", "Infinity",
/// "-Infinity"), so a value read back is bit-for-bit the value written.
/// </remarks>
public sealed class KeyValueStore
{
    private const int FileVersion = 1;
    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    private enum Kind : byte { Int, Float, String }

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? String;

        private Entry(Kind kind, int i, float f, string? s)
        {
            Kind = kind;
            Int = i;
            Float = f;
            String = s;
        }

        public static Entry Of(int v) => new(Kind.Int, v, 0f, null);
        public static Entry Of(float v) => new(Kind.Float, 0, v, null);
        public static Entry Of(string v) => new(Kind.String, 0, 0f, v);
    }

    private readonly Log _log;
    private readonly string? _filePath;
    private readonly IFileSystem? _fileSystem;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>Set when the file on disk could not be read or moved aside; saving over it would lose it.</summary>
    private bool _saveBlocked;

    /// <summary>Opens the store, reading its file at once if it has one (a file that cannot be read is set aside, see above).</summary>
    /// <param name="log">Where load and save problems are reported.</param>
    /// <param name="filePath">The store file; null keeps the store in memory only.</param>
    /// <param name="fileSystem">Where the file lives; null is the real file system.</param>
    /// <exception cref="ArgumentNullException"><paramref name="log"/> is null.</exception>
    public KeyValueStore(Log log, string? filePath, IFileSystem? fileSystem = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _fileSystem = fileSystem;
        _filePath = string.IsNullOrEmpty(filePath) ? null : fileSystem?.Path.GetFullPath(filePath) ?? Path.GetFullPath(filePath);
        if (_filePath != null) Load(_filePath);
    }

    /// <summary>The store file, or null for a memory-only store.</summary>
    public string? FilePath => _filePath;

    /// <summary>True when there are writes or deletions that have not been saved yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or the key holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or the key holds another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or the key holds another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

    /// <summary>Stores an int under <paramref name="key"/>, replacing a value of any type; durable after the next <see cref="Save"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public void SetInt(string key, int value) => Set(key, Entry.Of(value));

    /// <summary>Stores a float under <paramref name="key"/>, replacing a value of any type; durable after the next <see cref="Save"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public void SetFloat(string key, float value) => Set(key, Entry.Of(value));

    /// <summary>Stores a string under <paramref name="key"/>, replacing a value of any type; durable after the next <see cref="Save"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> or <paramref name="value"/> is null.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, Entry.Of(value));
    }

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>Every entry, sorted by key (ordinal), added to <paramref name="into"/>: a snapshot of the store.</summary>
    public void CopyTo(List<StoredValue> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int start = into.Count;
        foreach (var (key, e) in _entries)
        {
            into.Add(e.Kind switch
            {
                Kind.Int => StoredValue.OfInt(key, e.Int),
                Kind.Float => StoredValue.OfFloat(key, e.Float),
                _ => StoredValue.OfString(key, e.String ?? ""),
            });
        }
        into.Sort(start, into.Count - start, StoredValue.ByKey);
    }

    /// <summary>Puts a snapshot's entry back.</summary>
    public void Set(StoredValue value)
    {
        switch (value.Kind)
        {
            case StoredValueKind.Int: SetInt(value.Key, value.Int); break;
            case StoredValueKind.Float: SetFloat(value.Key, value.Float); break;
            default: SetString(value.Key, value.String ?? ""); break;
        }
    }

    /// <summary>Removes the key's value, of whatever type; a key that is not there is ignored.</summary>
    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) IsDirty = true;
    }

    /// <summary>Removes every entry; the file is emptied at the next <see cref="Save"/>.</summary>
    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        IsDirty = true;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = entry;
        IsDirty = true;
    }

    /// <summary>
    /// Writes the store to its file if anything changed since the last load or save. Errors are logged, never
    /// thrown; after a failed save the store stays dirty and the old file is left as it was.
    /// </summary>
    public void Save()
    {
        if (!IsDirty) return;
        if (_filePath == null)
        {
            IsDirty = false;
            return;
        }
        if (_saveBlocked)
        {
            _log.Warning("Store not saved: the unreadable file " + _filePath + " could not be moved aside and is kept as it is");
            return;
        }

        try
        {
            SafeFile.WriteJsonAtomically(_filePath, WriteJson, _fileSystem);
            IsDirty = false;
        }
        catch (Exception e)
        {
            _log.Warning("Cannot save the store to " + _filePath + ": " + OutsideText.Line(e.Message, 200));
        }
    }

    private void WriteJson(Utf8JsonWriter w)
    {
        var ints = new List<string>();
        var floats = new List<string>();
        var strings = new List<string>();
        foreach (var pair in _entries)
        {
            switch (pair.Value.Kind)
            {
                case Kind.Int: ints.Add(pair.Key); break;
                case Kind.Float: floats.Add(pair.Key); break;
                default: strings.Add(pair.Key); break;
            }
        }
        ints.Sort(StringComparer.Ordinal);
        floats.Sort(StringComparer.Ordinal);
        strings.Sort(StringComparer.Ordinal);

        w.WriteStartObject();
        w.WriteNumber("version", FileVersion);

        w.WriteStartObject(IntsSection);
        foreach (var key in ints) w.WriteNumber(key, _entries[key].Int);
        w.WriteEndObject();

        w.WriteStartObject(FloatsSection);
        foreach (var key in floats)
        {
            float f = _entries[key].Float;
            w.WritePropertyName(key);
            if (float.IsFinite(f)) w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
            else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
        }
        w.WriteEndObject();

        w.WriteStartObject(StringsSection);
        foreach (var key in strings) w.WriteString(key, _entries[key].String);
        w.WriteEndObject();

        w.WriteEndObject();
    }

    private void Load(string path)
    {
        var outcome = SafeFile.LoadJson(path, _log, "The store file", "the store starts empty", ReadJson, _fileSystem);
        if (outcome is SafeFile.LoadOutcome.MovedAside or SafeFile.LoadOutcome.Kept) _entries.Clear();
        _saveBlocked = outcome == SafeFile.LoadOutcome.Kept;
        IsDirty = false;
    }

    private void ReadJson(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file does not hold a JSON object");
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case IntsSection:
                    foreach (var p in Members(section))
                    {
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i))
                            throw new InvalidDataException("the int " + OutsideText.Quote(p.Name) + " is not a 32-bit integer");
                        _entries[p.Name] = Entry.Of(i);
                    }
                    break;
                case FloatsSection:
                    foreach (var p in Members(section)) _entries[p.Name] = Entry.Of(ReadFloat(p));
                    break;
                case StringsSection:
                    foreach (var p in Members(section))
                    {
                        if (p.Value.ValueKind != JsonValueKind.String)
                            throw new InvalidDataException("the string " + OutsideText.Quote(p.Name) + " is not a JSON string");
                        _entries[p.Name] = Entry.Of(p.Value.GetString()!);
                    }
                    break;
                    // "version" and anything a later version adds are not needed to read the values.
            }
        }
    }

    private static JsonElement.ObjectEnumerator Members(JsonProperty section)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the section " + OutsideText.Quote(section.Name) + " is not a JSON object");
        return section.Value.EnumerateObject();
    }

    private static float ReadFloat(JsonProperty p)
    {
        string? text = p.Value.ValueKind switch
        {
            JsonValueKind.Number => p.Value.GetRawText(),
            JsonValueKind.String => p.Value.GetString(),
            _ => null,
        };
        if (text == null || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
            throw new InvalidDataException("the float " + OutsideText.Quote(p.Name) + " is not a number");
        return f;
    }

}

/// <summary>What kind of value a store entry holds.</summary>
public enum StoredValueKind : byte
{
    /// <summary>A 32-bit integer, in <see cref="StoredValue.Int"/>.</summary>
    Int,
    /// <summary>A single-precision float, in <see cref="StoredValue.Float"/>.</summary>
    Float,
    /// <summary>A string, in <see cref="StoredValue.String"/>.</summary>
    String,
}

/// <summary>One entry of the store, as a snapshot holds it.</summary>
/// <param name="Key">The entry's key.</param>
/// <param name="Kind">Which of the three value fields holds the value; the other two are zero or null.</param>
/// <param name="Int">The value of an <see cref="StoredValueKind.Int"/> entry.</param>
/// <param name="Float">The value of a <see cref="StoredValueKind.Float"/> entry.</param>
/// <param name="String">The value of a <see cref="StoredValueKind.String"/> entry.</param>
public readonly record struct StoredValue(string Key, StoredValueKind Kind, int Int, float Float, string? String)
{
    /// <summary>An int entry.</summary>
    public static StoredValue OfInt(string key, int value) => new(key, StoredValueKind.Int, value, 0f, null);

    /// <summary>A float entry.</summary>
    public static StoredValue OfFloat(string key, float value) => new(key, StoredValueKind.Float, 0, value, null);

    /// <summary>A string entry.</summary>
    public static StoredValue OfString(string key, string value) => new(key, StoredValueKind.String, 0, 0f, value);

    /// <summary>Orders entries by key, ordinal.</summary>
    public static readonly IComparer<StoredValue> ByKey = Comparer<StoredValue>.Create(static (a, b) => string.CompareOrdinal(a.Key, b.Key));

    /// <summary>Entries are equal when key, kind and value are the same, the float compared bit for bit (so a saved NaN equals itself).</summary>
    public bool Equals(StoredValue other) =>
        Key == other.Key && Kind == other.Kind && Int == other.Int && BitConverter.SingleToUInt32Bits(Float) == BitConverter.SingleToUInt32Bits(other.Float) && String == other.String;

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Key, Kind, Int, String);
}
