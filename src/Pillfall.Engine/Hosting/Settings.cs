using System.Collections.Concurrent;
using System.Globalization;

namespace Pillfall.Engine.Hosting;

/// <summary>
/// The game's settings as flat "Section:Key" strings. The desktop fills it from appsettings.json,
/// PILLFALL_ environment variables and the command line; tests fill it from a dictionary. Code reads a typed
/// section (<see cref="Section{T}"/>); the getters below are how a section reads its own keys.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _values;
    private readonly ConcurrentDictionary<Type, object> _sections = new();

    public Settings(IEnumerable<KeyValuePair<string, string?>>? values = null)
    {
        _values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (values is null) return;
        foreach (var (k, v) in values)
            if (v is not null) _values[k] = v;
    }

    public string? this[string key]
    {
        get => _values.GetValueOrDefault(key);
        set
        {
            if (value is null) _values.Remove(key);
            else _values[key] = value;
            // A section bound before the change would keep the old value.
            _sections.Clear();
        }
    }

    public string Get(string key, string fallback) => _values.TryGetValue(key, out var v) && v.Length > 0 ? v : fallback;

    public int GetInt(string key, int fallback) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public float GetFloat(string key, float fallback) =>
        _values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public bool GetBool(string key, bool fallback) =>
        _values.TryGetValue(key, out var v) && bool.TryParse(v, out var b) ? b : fallback;

    public IReadOnlyDictionary<string, string> All => _values;

    /// <summary>The section <typeparamref name="T"/>, bound once from these values and kept.</summary>
    public T Section<T>() where T : class, ISettingsSection<T> =>
        (T)_sections.GetOrAdd(typeof(T), static (_, settings) => T.Bind(settings), this);
}
