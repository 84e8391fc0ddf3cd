using System.Text.Json;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Storage;
using Pillfall.Game.PhoneServices;

namespace Pillfall.Game.PhoneServices.Social;

/// <summary>
/// The local profiles of this machine, which one is signed in, and the invitations sent, in
/// "profiles.json" of the data folder (in memory only when there is none). Written whole to a temporary
/// file and renamed over the old one, so a crash leaves the old or the new list. A file that cannot be read
/// is kept aside rather than replaced, and an entry that cannot be read is skipped while the others are kept.
/// </summary>
public sealed class LocalProfiles
{
    public const string FileName = "profiles.json";

    private readonly string? _path;

    private sealed class Stored
    {
        public string? Current { get; set; }
        public List<LocalProfile> Profiles { get; set; } = new();
        public List<SentAppRequest> Requests { get; set; } = new();
    }

    private Stored _data = new();

    public LocalProfiles(string? dataPath)
    {
        _path = dataPath is null ? null : Path.Combine(dataPath, FileName);
        Load();
    }

    public IReadOnlyList<LocalProfile> All => _data.Profiles;

    public IReadOnlyList<SentAppRequest> Requests => _data.Requests;

    public LocalProfile? Current => _data.Current is { } id ? _data.Profiles.Find(p => p.Id == id) : null;

    /// <summary>Signs in the profile of that name (any letter case), making one with a fresh id when there is none.</summary>
    public LocalProfile SignIn(string name, Func<string> newId)
    {
        ArgumentNullException.ThrowIfNull(newId);
        var profile = _data.Profiles.Find(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
        if (profile is null)
        {
            string id;
            do id = newId(); while (_data.Profiles.Exists(p => p.Id == id));
            profile = new LocalProfile { Id = id, Name = name };
            _data.Profiles.Add(profile);
        }
        _data.Current = profile.Id;
        Save();
        return profile;
    }

    public void SignOut()
    {
        _data.Current = null;
        Save();
    }

    public void Record(SentAppRequest request)
    {
        _data.Requests.Add(request);
        Save();
    }

    private void Load()
    {
        if (_path is null) return;
        if (!SafeFile.TryReadText(_path, PreferenceStore.MaxFileBytes, out var text, out var unread))
        {
            if (unread is not null) KeepAside($"cannot be read ({unread})", "starting without local profiles");
            return;
        }
        var dropped = new List<string>();
        try
        {
            _data = Read(text, dropped);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            KeepAside($"cannot be read ({ex.Message})", "starting without local profiles");
            return;
        }
        if (dropped.Count == 0) return;
        // The file as it was stays aside (a dropped profile's id is what owns its leaderboard record); the
        // entries that could be read are written back now, so the next run finds them under the usual name.
        KeepAside($"had entries that cannot be read ({string.Join("; ", dropped)})",
            $"kept the other {_data.Profiles.Count} profile{(_data.Profiles.Count == 1 ? "" : "s")}");
        Save();
    }

    // Each entry on its own: one that cannot be read is named and skipped, and the others are kept.
    private static Stored Read(string text, List<string> dropped)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
        var data = new Stored();
        if (root.TryGetProperty(nameof(Stored.Current), out var current))
        {
            if (current.ValueKind == JsonValueKind.String) data.Current = current.GetString();
            else if (current.ValueKind != JsonValueKind.Null) dropped.Add($"{nameof(Stored.Current)}: not text");
        }
        foreach (var p in Entries<LocalProfile>(root, nameof(Stored.Profiles), dropped))
        {
            if (!GraphPaths.IsWellFormedId(p.Id)) dropped.Add($"{nameof(Stored.Profiles)}: an id that is not all digits");
            else if (string.IsNullOrEmpty(p.Name)) dropped.Add($"{nameof(Stored.Profiles)}: {p.Id} has no name");
            else if (data.Profiles.Exists(q => q.Id == p.Id)) dropped.Add($"{nameof(Stored.Profiles)}: {p.Id} twice");
            else data.Profiles.Add(p);
        }
        foreach (var r in Entries<SentAppRequest>(root, nameof(Stored.Requests), dropped))
        {
            if (r.Id is null || r.From is null || r.Title is null || r.Message is null || r.To is null || r.To.Contains(null!))
                dropped.Add($"{nameof(Stored.Requests)}: an invitation with a missing field");
            else data.Requests.Add(r);
        }
        return data;
    }

    private static IEnumerable<T> Entries<T>(JsonElement root, string name, List<string> dropped) where T : class
    {
        if (!root.TryGetProperty(name, out var list)) yield break;
        if (list.ValueKind != JsonValueKind.Array)
        {
            dropped.Add($"{name}: not a list");
            yield break;
        }
        var index = 0;
        foreach (var e in list.EnumerateArray())
        {
            T? entry = null;
            try
            {
                entry = e.ValueKind == JsonValueKind.Object ? e.Deserialize<T>() : null;
            }
            catch (JsonException)
            {
                // Named below with the others.
            }
            if (entry is null) dropped.Add($"{name}[{index}]: not an entry");
            else yield return entry;
            index++;
        }
    }

    private void KeepAside(string what, string then)
    {
        Debug.LogWarning($"{FileName} {what}; {SafeFile.SetAsideSaying(_path!, SafeFile.StampedSuffix(DateTime.UtcNow))}, {then}");
    }

    private void Save()
    {
        if (_path is null) return;
        try
        {
            SafeFile.WriteAtomic(_path, JsonSerializer.SerializeToUtf8Bytes(_data));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{FileName} cannot be written: {ex.Message}");
        }
    }
}
