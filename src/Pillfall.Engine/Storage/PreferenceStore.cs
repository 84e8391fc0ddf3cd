using System.Globalization;
using System.Text;
using System.Text.Json;
using Pillfall.Engine.Diagnostics;

namespace Pillfall.Engine.Storage;

/// <summary>
/// Key-value preferences in one JSON file. Values keep their kind (int, float, string): reading a key as
/// another kind gives the default, as the game expects. Writes stay in memory until <see cref="Flush"/>,
/// which writes a temporary file, syncs it and renames it over the old one, so a crash at any moment
/// leaves either the old or the new contents. A file that cannot be read (or is far too large to be ours)
/// is moved aside; an entry that cannot be read is dropped and reported, and the others are kept.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The store holds a few dozen short values; a file this large is not one we wrote.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, (PreferenceKind Kind, object Value)> _values = new(StringComparer.Ordinal);
    private readonly DebugLog? _log;
    private bool _dirty;

    public PreferenceStore(string? path, DebugLog? log = null)
    {
        FilePath = path;
        _log = log;
        if (path is not null) Load(path);
    }

    /// <summary>Where the store lives; null keeps it in memory only.</summary>
    public string? FilePath { get; }
    public bool IsDirty => _dirty;
    public int FlushCount { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public PreferenceKind? KindOf(string key) => _values.TryGetValue(key, out var v) ? v.Kind : null;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? (int)v.Value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? (float)v.Value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? (string)v.Value : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceKind.Int, value);
    public void SetFloat(string key, float value) => Set(key, PreferenceKind.Float, value);
    public void SetString(string key, string value) => Set(key, PreferenceKind.String, value ?? "");

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    private void Set(string key, PreferenceKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = (kind, value);
        _dirty = true;
    }

    /// <summary>Writes every value to the file now (atomically); a store with no file only clears its dirty flag.</summary>
    public void Flush()
    {
        FlushCount++;
        if (FilePath is null)
        {
            _dirty = false;
            return;
        }
        try
        {
            SafeFile.WriteAtomic(FilePath, Serialize());
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Write(LogLevel.Error, $"Preferences could not be saved to {FilePath}: {ex.Message}");
        }
    }

    /// <summary>Flushes only when something changed since the last flush (on quit).</summary>
    public void FlushIfDirty()
    {
        if (_dirty) Flush();
    }

    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var (key, (kind, value)) in _values.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (kind)
                {
                    case PreferenceKind.Int: w.WriteNumber("int", (int)value); break;
                    // JSON has no NaN or infinities; they go as text so one odd value cannot stop a flush.
                    case PreferenceKind.Float when !float.IsFinite((float)value): w.WriteString("float", ((float)value).ToString(CultureInfo.InvariantCulture)); break;
                    case PreferenceKind.Float: w.WriteNumber("float", (float)value); break;
                    default: w.WriteString("string", (string)value); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load(string path)
    {
        if (!SafeFile.TryReadCapped(path, MaxFileBytes, out var bytes, out var unread))
        {
            if (unread is not null) MoveAside(path, $"could not be read ({unread})", "starting from defaults");
            return;
        }

        List<string> dropped;
        try
        {
            dropped = Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            _values.Clear();
            MoveAside(path, $"could not be read ({ex.Message})", "starting from defaults");
            return;
        }
        if (dropped.Count == 0) return;
        // The file as it was is kept aside, so a hand-edited value is not lost when the next flush rewrites it;
        // the values that could be read are written back then.
        _dirty = true;
        MoveAside(path, $"had entries that could not be read ({string.Join("; ", dropped)})",
            $"kept the other {_values.Count} value{(_values.Count == 1 ? "" : "s")}");
    }

    private void MoveAside(string path, string what, string then) =>
        _log?.Write(LogLevel.Warning, $"Preferences at {path} {what}; {SafeFile.SetAsideSaying(path, SafeFile.StampedSuffix(DateTime.UtcNow))}; {then}");

    /// <summary>Reads every entry it can; returns what was wrong with each one it could not.</summary>
    private List<string> Parse(byte[] bytes)
    {
        // Editors on some systems start a UTF-8 file with a byte-order mark; the JSON reader does not skip it.
        var text = bytes.AsMemory();
        if (bytes.AsSpan().StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object ||
            !doc.RootElement.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no 'values' object");
        var dropped = new List<string>();
        foreach (var p in values.EnumerateObject())
        {
            if (ReadEntry(p.Value, out var entry) is { } problem) dropped.Add($"'{p.Name}': {problem}");
            else _values[p.Name] = entry;
        }
        return dropped;
    }

    private static string? ReadEntry(JsonElement e, out (PreferenceKind, object) entry)
    {
        entry = default;
        if (e.ValueKind != JsonValueKind.Object) return "not an object";
        try
        {
            if (e.TryGetProperty("int", out var i))
            {
                if (i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out var n)) return "'int' is not a 32-bit whole number";
                entry = (PreferenceKind.Int, n);
            }
            else if (e.TryGetProperty("float", out var f))
            {
                if (f.ValueKind is not (JsonValueKind.Number or JsonValueKind.String)) return "'float' is not a number";
                entry = (PreferenceKind.Float, ReadFloat(f));
            }
            else if (e.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String) entry = (PreferenceKind.String, s.GetString()!);
            else return "no value";
            return null;
        }
        catch (FormatException)
        {
            return "'float' is not a number";
        }
    }

    private static float ReadFloat(JsonElement f) =>
        f.ValueKind == JsonValueKind.String ? float.Parse(f.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture) : f.GetSingle();

    public override string ToString() => Encoding.UTF8.GetString(Serialize());
}
