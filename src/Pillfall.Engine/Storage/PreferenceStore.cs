using System.Globalization;
using System.Text;
using System.Text.Json;
using Pillfall.Engine.Diagnostics;

namespace Pillfall.Engine.Storage;

/// <summary>
/// Key-value preferences in one JSON file. Values keep their kind (int, float, string): reading a key as
/// another kind gives the default, as the game expects. Writes stay in memory until <see cref="Flush"/>,
/// which writes a temporary file, syncs it and renames it over the old one, so a crash at any moment
/// leaves either the old or the new contents. A file that cannot be read is moved aside.
/// </summary>
public sealed class PreferenceStore
{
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
        var bytes = Serialize();
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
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
        if (!File.Exists(path)) return;
        try
        {
            var bytes = File.ReadAllBytes(path);
            Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            var aside = $"{path}.unreadable-{DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture)}";
            try
            {
                File.Move(path, aside, overwrite: true);
                _log?.Write(LogLevel.Warning, $"Preferences at {path} could not be read ({ex.Message}); moved to {aside}, starting from defaults");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                _log?.Write(LogLevel.Warning, $"Preferences at {path} could not be read ({ex.Message}) nor moved aside ({moveEx.Message}); starting from defaults");
            }
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object ||
            !doc.RootElement.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no 'values' object");
        var read = new Dictionary<string, (PreferenceKind, object)>(StringComparer.Ordinal);
        foreach (var p in values.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"entry '{p.Name}' is not an object");
            if (p.Value.TryGetProperty("int", out var i)) read[p.Name] = (PreferenceKind.Int, i.GetInt32());
            else if (p.Value.TryGetProperty("float", out var f)) read[p.Name] = (PreferenceKind.Float, ReadFloat(f));
            else if (p.Value.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String) read[p.Name] = (PreferenceKind.String, s.GetString()!);
            else throw new InvalidDataException($"entry '{p.Name}' has no value");
        }
        foreach (var (k, v) in read) _values[k] = v;
    }

    private static float ReadFloat(JsonElement f) =>
        f.ValueKind == JsonValueKind.String ? float.Parse(f.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture) : f.GetSingle();

    public override string ToString() => Encoding.UTF8.GetString(Serialize());
}
