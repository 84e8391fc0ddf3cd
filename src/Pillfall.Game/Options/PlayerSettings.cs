using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Engine.Storage;

namespace Pillfall.Game.Options;

/// <summary>
/// The desktop's own settings, beside the preferences in the data folder (<see cref="FileName"/>): the two
/// volumes, the key and pad bindings, the window's place and whether the first game's help was seen. The
/// preferences' on/off switches stay where they are; the volumes apply on top of them. The file is written
/// whole and atomically; one that cannot be read gives the defaults with a warning (and is kept aside), and a
/// value that cannot be read gives its default while the others are kept.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "desktop-settings.json";
    public const int DefaultVolume = 100;

    private static readonly ConditionalWeakTable<EngineContext, PlayerSettings> PerEngine = new();

    private readonly DebugLog? _log;
    private int _musicVolume = DefaultVolume;
    private int _effectsVolume = DefaultVolume;

    /// <summary>Defaults, kept in memory only.</summary>
    public PlayerSettings() : this(null, null) { }

    private PlayerSettings(string? path, DebugLog? log)
    {
        FilePath = path;
        _log = log;
    }

    public string? FilePath { get; }

    public ControlBindings Bindings { get; } = new();

    /// <summary>Music volume in percent, on top of the music switch.</summary>
    public int MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0, 100);
            VolumesChanged?.Invoke();
        }
    }

    /// <summary>Effects volume in percent, on top of the sound switch.</summary>
    public int EffectsVolume
    {
        get => _effectsVolume;
        set
        {
            _effectsVolume = Math.Clamp(value, 0, 100);
            VolumesChanged?.Invoke();
        }
    }

    public event Action? VolumesChanged;

    public WindowPlacement? Window { get; set; }

    public bool HelpSeen { get; set; }

    /// <summary>The settings of this running game: read from its data folder the first time, in memory only when it has none.</summary>
    public static PlayerSettings For(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return PerEngine.GetValue(engine, e => e.DataPath is null ? new PlayerSettings() : Load(Path.Combine(e.DataPath, FileName), e.Log));
    }

    public static PlayerSettings Load(string path, DebugLog? log)
    {
        var settings = new PlayerSettings(path, log);
        if (!SafeFile.TryReadCapped(path, PreferenceStore.MaxFileBytes, out var bytes, out var unread))
        {
            if (unread is not null) KeepAside(path, unread, log);
            return settings;
        }
        try
        {
            var dropped = settings.Read(bytes);
            if (dropped.Count > 0)
                log?.Write(LogLevel.Warning, $"Settings at {path} had values that could not be read ({string.Join("; ", dropped)}); those are at their defaults, the others kept");
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            KeepAside(path, ex.Message, log);
        }
        return settings;
    }

    // Kept aside, so the next save does not put the defaults over what the player may still want back.
    private static void KeepAside(string path, string why, DebugLog? log)
    {
        log?.Write(LogLevel.Warning, $"Settings at {path} could not be read ({why}); {SafeFile.SetAsideSaying(path, ".unreadable")}, using the defaults");
    }

    /// <summary>Writes the file now; a failure is logged and the game goes on with the settings in memory.</summary>
    public void Save()
    {
        if (FilePath is null) return;
        try
        {
            SafeFile.WriteAtomic(FilePath, Serialize());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Write(LogLevel.Error, $"Settings could not be saved to {FilePath}: {ex.Message}");
        }
    }

    public void ResetToDefaults()
    {
        Bindings.ResetToDefaults();
        _musicVolume = DefaultVolume;
        EffectsVolume = DefaultVolume;
    }

    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("musicVolume", MusicVolume);
            w.WriteNumber("effectsVolume", EffectsVolume);
            w.WriteStartObject("keys");
            foreach (var a in ControlBindings.Actions) w.WriteString(a.ToString(), Bindings.KeyFor(a).ToString());
            w.WriteEndObject();
            w.WriteStartObject("pad");
            foreach (var a in ControlBindings.PadActions) w.WriteString(a.ToString(), Bindings.PadFor(a).ToString());
            w.WriteEndObject();
            if (Window is { } win)
            {
                w.WriteStartObject("window");
                w.WriteNumber("x", win.X);
                w.WriteNumber("y", win.Y);
                w.WriteNumber("width", win.Width);
                w.WriteNumber("height", win.Height);
                w.WriteBoolean("fullScreen", win.FullScreen);
                w.WriteEndObject();
            }
            w.WriteBoolean("helpSeen", HelpSeen);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    // Each value on its own: one that cannot be read is named and left at its default.
    private List<string> Read(byte[] bytes)
    {
        var text = bytes.AsMemory();
        if (bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
        var dropped = new List<string>();
        if (Volume(root, "musicVolume", dropped) is { } music) _musicVolume = music;
        if (Volume(root, "effectsVolume", dropped) is { } effects) _effectsVolume = effects;
        if (root.TryGetProperty("helpSeen", out var help))
        {
            if (help.ValueKind is JsonValueKind.True or JsonValueKind.False) HelpSeen = help.GetBoolean();
            else dropped.Add("helpSeen: not true or false");
        }
        var keys = ReadMap<Key>(root, "keys", dropped, k => k != Key.None);
        var pad = ReadMap<PadButton>(root, "pad", dropped, b => b != PadButton.None);
        if (!Bindings.TryLoad(keys, pad)) dropped.Add("keys/pad: two actions share an input or one is kept for the game; all bindings at their defaults");
        if (root.TryGetProperty("window", out var win)) Window = ReadWindow(win, dropped);
        return dropped;
    }

    private static int? Volume(JsonElement root, string name, List<string> dropped)
    {
        if (!root.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n is >= 0 and <= 100) return n;
        dropped.Add($"{name}: not a whole number from 0 to 100");
        return null;
    }

    private static Dictionary<GameAction, T> ReadMap<T>(JsonElement root, string name, List<string> dropped, Func<T, bool> valid) where T : struct, Enum
    {
        var map = new Dictionary<GameAction, T>();
        if (!root.TryGetProperty(name, out var obj)) return map;
        if (obj.ValueKind != JsonValueKind.Object)
        {
            dropped.Add($"{name}: not an object");
            return map;
        }
        foreach (var p in obj.EnumerateObject())
        {
            if (!IsName(p.Name) || !Enum.TryParse<GameAction>(p.Name, out var action) || !Enum.IsDefined(action))
            {
                dropped.Add($"{name}.{p.Name}: no such action");
                continue;
            }
            var s = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : "";
            if (IsName(s) && Enum.TryParse<T>(s, ignoreCase: true, out var value) && Enum.IsDefined(value) && valid(value)) map[action] = value;
            else dropped.Add($"{name}.{p.Name}: '{s}' is not a {(typeof(T) == typeof(Key) ? "key" : "pad button")}");
        }
        return map;
    }

    private static WindowPlacement? ReadWindow(JsonElement win, List<string> dropped)
    {
        int? Int(string n) => win.ValueKind == JsonValueKind.Object && win.TryGetProperty(n, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;
        var (x, y, w, h) = (Int("x"), Int("y"), Int("width"), Int("height"));
        var full = win.ValueKind == JsonValueKind.Object && win.TryGetProperty("fullScreen", out var f) && f.ValueKind == JsonValueKind.True;
        if (x is null || y is null || w is not (>= 100 and <= 16384) || h is not (>= 100 and <= 16384))
        {
            dropped.Add("window: needs whole x, y, width and height (100 to 16384)");
            return null;
        }
        return new WindowPlacement(x.Value, y.Value, w.Value, h.Value, full);
    }

    private static bool IsName(string s) => s.Length > 0 && char.IsAsciiLetter(s[0]) && s.All(char.IsAsciiLetterOrDigit);
}
