using Pillfall.Engine.Audio;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Platform;

namespace Pillfall.Game.Sound;

/// <summary>
/// The game's clips as they become ready. Music and effects are made by code while the first frames run,
/// so a clip can be asked for before it exists: the feed knows which names are still coming, and a sound
/// manager reading from it (<see cref="SoundManager.UseClips"/>) holds such a play until the clip arrives
/// instead of failing it. One feed per running game; every event is raised on the main thread.
/// </summary>
public sealed class SoundClipFeed
{
    private sealed class Slot
    {
        public SoundClipFeed? Feed;
    }

    private readonly MainThread _mainThread;
    private readonly Dictionary<string, int> _coming = new(StringComparer.Ordinal);
    private readonly List<AudioClip> _musics = new();
    private readonly List<AudioClip> _sounds = new();

    public SoundClipFeed(MainThread mainThread) => _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));

    /// <summary>The feed of that running game, made on first use.</summary>
    public static SoundClipFeed For(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var slot = engine.Local<Slot>();
        return slot.Feed ??= new SoundClipFeed(engine.MainThread);
    }

    public IReadOnlyList<AudioClip> Musics => _musics;
    public IReadOnlyList<AudioClip> Sounds => _sounds;

    /// <summary>A clip arrived (the flag says whether it is music).</summary>
    public event Action<AudioClip, bool>? Arrived;

    /// <summary>A clip that was coming will not: its making failed (already logged).</summary>
    public event Action<string>? Failed;

    /// <summary>True while a clip of this name is promised and has neither arrived nor failed.</summary>
    public bool IsComing(string name) => _coming.ContainsKey(name);

    /// <summary>
    /// Promises a clip that a task is making, on any thread. Call on the main thread; a finished task
    /// delivers at once, any other when it completes, posted to the main thread.
    /// </summary>
    public void Expect(string name, bool isMusic, Task<AudioClip> clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsCompletedSuccessfully)
        {
            Add(clip.Result, isMusic);
            return;
        }
        _coming[name] = _coming.GetValueOrDefault(name) + 1;
        clip.ContinueWith(
            done => _mainThread.Post(() => Settle(name, isMusic, done)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Delivers a clip that is ready now (main thread).</summary>
    public void Add(AudioClip clip, bool isMusic)
    {
        ArgumentNullException.ThrowIfNull(clip);
        (isMusic ? _musics : _sounds).Add(clip);
        Arrived?.Invoke(clip, isMusic);
    }

    private void Settle(string name, bool isMusic, Task<AudioClip> done)
    {
        if (_coming.TryGetValue(name, out var n))
        {
            if (n <= 1) _coming.Remove(name);
            else _coming[name] = n - 1;
        }
        if (done.IsCompletedSuccessfully)
        {
            Add(done.Result, isMusic);
            return;
        }
        var reason = done.Exception?.GetBaseException().Message ?? "it was cancelled";
        Debug.LogError($"The sound clip \"{name}\" could not be made: {reason}");
        Failed?.Invoke(name);
    }
}
