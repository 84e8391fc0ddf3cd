using System.Text.Json;
using Pillfall.Engine.Diagnostics;

namespace Pillfall.Game.Platform.Social;

/// <summary>
/// The local profiles of this machine, which one is signed in, and the invitations sent, in
/// "profiles.json" of the data folder (in memory only when there is none). Written whole to a temporary
/// file and renamed over the old one, so a crash leaves the old or the new list.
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
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            _data = JsonSerializer.Deserialize<Stored>(File.ReadAllText(_path)) ?? new Stored();
            _data.Profiles.RemoveAll(p => !GraphPaths.IsWellFormedId(p.Id));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{FileName} cannot be read, starting without local profiles: {ex.Message}");
            _data = new Stored();
        }
    }

    private void Save()
    {
        if (_path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var temp = _path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(_data));
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{FileName} cannot be written: {ex.Message}");
        }
    }
}
