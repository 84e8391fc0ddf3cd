using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Storage;
using Pillfall.Game.PhoneServices;

namespace Pillfall.Game.PhoneServices.Analytics;

/// <summary>
/// Analytics that never leave the machine: while collection is on it keeps session starts, session lengths
/// and a few named events in "analytics.json" in the data folder, the newest <see cref="MaxEntries"/> only.
/// The install id is made at random the first time and kept in the same file. The check reports
/// <see cref="DependencyStatus.UnavailableDisabled"/> when the player switched analytics off in the settings,
/// so nothing is ever written then. Every member locks: the check's continuation runs on a pool thread.
/// </summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient
{
    public const string FileName = "analytics.json";
    public const int MaxEntries = 200;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    private readonly object _gate = new();
    private readonly string? _path;
    private readonly bool _allowed;
    private readonly DebugLog? _log;
    private readonly Func<DateTimeOffset> _now;
    private Store? _loaded;
    private bool _collecting;
    private DateTimeOffset? _sessionStart;
    private TimeSpan _minimumSession = TimeSpan.FromSeconds(10);
    private TimeSpan _sessionTimeout = TimeSpan.FromMinutes(30);

    /// <param name="dataFolder">Where the file lives; null keeps everything in memory (tests).</param>
    /// <param name="allowed">The player's setting; off, the check fails and nothing is kept.</param>
    public LocalAnalyticsClient(string? dataFolder, bool allowed, DebugLog? log = null, Func<DateTimeOffset>? now = null)
    {
        _path = dataFolder is null ? null : Path.Combine(dataFolder, FileName);
        _allowed = allowed;
        _log = log;
        _now = now ?? (() => DateTimeOffset.UtcNow);
    }

    // Read on first use (the check, off the main thread), so making the client costs the first frame nothing.
    private Store Data => _loaded ??= Load();

    public sealed class Entry
    {
        [JsonPropertyName("at")] public string At { get; set; } = "";
        [JsonPropertyName("event")] public string Event { get; set; } = "";
        [JsonPropertyName("value")][JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? Value { get; set; }
    }

    private sealed class Store
    {
        [JsonPropertyName("installId")] public string InstallId { get; set; } = "";
        [JsonPropertyName("userId")] public string? UserId { get; set; }
        [JsonPropertyName("entries")] public List<Entry> Entries { get; set; } = new();
    }

    public string InstallId
    {
        get { lock (_gate) return Data.InstallId; }
    }

    public bool IsCollecting
    {
        get { lock (_gate) return _collecting; }
    }

    public string? UserId
    {
        get { lock (_gate) return Data.UserId; }
    }

    public TimeSpan MinimumSessionDuration
    {
        get { lock (_gate) return _minimumSession; }
    }

    public TimeSpan SessionTimeoutDuration
    {
        get { lock (_gate) return _sessionTimeout; }
    }

    public IReadOnlyList<Entry> Entries
    {
        get { lock (_gate) return Data.Entries.ToArray(); }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        // Nothing to repair on the desktop; the answer still comes back asynchronously, as a library's would.
        Task.Run(() =>
        {
            lock (_gate) _ = Data;
            return _allowed ? DependencyStatus.Available : DependencyStatus.UnavailableDisabled;
        });

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (_gate)
        {
            if (!_allowed) enabled = false;
            if (enabled == _collecting) return;
            _collecting = enabled;
            if (enabled)
            {
                _sessionStart = _now();
                Add("session_start", null);
            }
            else
            {
                _sessionStart = null;
            }
            Save();
        }
    }

    public void SetUserId(string userId)
    {
        lock (_gate)
        {
            if (!_collecting) return;
            Data.UserId = userId;
            Save();
        }
    }

    public void SetMinimumSessionDuration(TimeSpan duration)
    {
        lock (_gate) _minimumSession = duration;
    }

    public void SetSessionTimeoutDuration(TimeSpan duration)
    {
        lock (_gate) _sessionTimeout = duration;
    }

    public void LogEvent(string name, string? value = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (_gate)
        {
            if (!_collecting) return;
            var now = _now();
            // A visit that went quiet for longer than the timeout ended there; this event opens a new one.
            if (_sessionStart is { } start && LastAt() is { } last && now - last > _sessionTimeout)
            {
                RecordLength(last - start);
                _sessionStart = now;
                Add("session_start", null);
            }
            Add(name, value);
            Save();
        }
    }

    /// <summary>Records the running session's length (if it lasted the minimum); the game calls it when it quits.</summary>
    public void EndSession()
    {
        lock (_gate)
        {
            if (!_collecting || _sessionStart is not { } start) return;
            RecordLength(_now() - start);
            _sessionStart = null;
            Save();
        }
    }

    private void RecordLength(TimeSpan length)
    {
        if (length < _minimumSession) return;
        Add("session_length", ((long)length.TotalSeconds).ToString(CultureInfo.InvariantCulture));
    }

    private DateTimeOffset? LastAt()
    {
        for (var i = Data.Entries.Count - 1; i >= 0; i--)
            if (DateTimeOffset.TryParse(Data.Entries[i].At, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)) return at;
        return null;
    }

    private void Add(string name, string? value)
    {
        Data.Entries.Add(new Entry { At = _now().ToString("O", CultureInfo.InvariantCulture), Event = name, Value = value });
        if (Data.Entries.Count > MaxEntries) Data.Entries.RemoveRange(0, Data.Entries.Count - MaxEntries);
    }

    private Store Load()
    {
        Store? store = null;
        if (_path is not null)
        {
            string? why = null;
            if (SafeFile.TryReadText(_path, PreferenceStore.MaxFileBytes, out var text, out var unread))
            {
                try { store = JsonSerializer.Deserialize<Store>(text, Json); }
                catch (JsonException ex) { why = ex.Message; }
            }
            else why = unread;
            if (why is not null)
            {
                _log?.Write(LogLevel.Warning, $"Analytics file {_path} cannot be read ({why}); {SafeFile.SetAsideSaying(_path, ".unreadable")}, starting it afresh");
            }
        }
        store ??= new Store();
        store.Entries ??= new List<Entry>();
        store.Entries.RemoveAll(e => e is null);
        if (store.Entries.Count > MaxEntries) store.Entries.RemoveRange(0, store.Entries.Count - MaxEntries);
        if (string.IsNullOrEmpty(store.InstallId)) store.InstallId = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        return store;
    }

    // Written whole to a temporary file and renamed over the old one, so a crash never leaves half a file.
    // Nothing is written while collection is off: switched off in the settings, the game leaves no file.
    private void Save()
    {
        if (_path is null || !_allowed) return;
        try
        {
            SafeFile.WriteAtomic(_path, JsonSerializer.SerializeToUtf8Bytes(Data, Json));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Write(LogLevel.Warning, $"Analytics file {_path} cannot be written: {ex.Message}");
        }
    }
}
