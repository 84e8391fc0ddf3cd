using Pillfall.Engine.Audio;

using Pillfall.Game.Synth;

namespace Pillfall.Game.Sound;

/// <summary>
/// The game's clips, rendered in the background the moment the library is made: each clip on its own worker,
/// started in the order of the names (effects first, then music), except that the clips named as heavy (the
/// music) render one after another, so that their large working buffers are never all held at once. Anything can ask for a clip at any time:
/// <see cref="TryGet"/> answers now, <see cref="OnReady"/> and <see cref="WhenReady"/> wait for it.
/// <para>
/// A sound player that is asked for a clip still rendering calls <c>OnReady(name, clip => ...)</c> and plays it from
/// there. The callback runs at once on the caller's thread when the clip is already there, otherwise on a worker
/// thread as soon as it is done, so code that must run on the main thread posts from the callback.
/// </para>
/// </summary>
public sealed class ClipLibrary
{
    private readonly Dictionary<string, Task<AudioClip>> clips;

    private ClipLibrary(IReadOnlyList<string> names, Func<string, AudioClip> render, Func<string, bool> heavy)
    {
        clips = new Dictionary<string, Task<AudioClip>>(StringComparer.Ordinal);
        Task? lastHeavy = null;
        foreach (string name in names)
        {
            if (clips.ContainsKey(name)) throw new ArgumentException($"The clip name \"{name}\" is given twice.", nameof(names));
            if (!heavy(name))
            {
                clips[name] = Task.Run(() => render(name));
                continue;
            }
            // After the previous heavy clip, whether it rendered or failed.
            Task<AudioClip> task = lastHeavy is null
                ? Task.Run(() => render(name))
                : lastHeavy.ContinueWith(_ => RenderAfterCollecting(render, name), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            clips[name] = task;
            lastHeavy = task;
        }
        Names = names.ToArray();
        WhenAll = Task.WhenAll(clips.Values);
    }

    // The previous heavy clip's working buffers are garbage by now; without a full collection they would still
    // be held while the next one allocates its own, and the process would need room for both.
    private static AudioClip RenderAfterCollecting(Func<string, AudioClip> render, string name)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
        return render(name);
    }

    /// <summary>Starts rendering every clip of <see cref="GameClips"/>, the music one piece at a time.</summary>
    public static ClipLibrary StartRendering() => StartRendering(GameClips.Names, GameClips.Render, GameClips.IsMusic);

    /// <summary>
    /// Starts rendering the given names with <paramref name="render"/>, e.g. short stand-in clips in tests; the names
    /// <paramref name="heavy"/> picks render one after another, in the order given.
    /// </summary>
    public static ClipLibrary StartRendering(IReadOnlyList<string> names, Func<string, AudioClip> render, Func<string, bool>? heavy = null)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(render);
        return new ClipLibrary(names, render, heavy ?? (_ => false));
    }

    public IReadOnlyList<string> Names { get; }

    /// <summary>Completes when every clip has been rendered; faults if any failed to render.</summary>
    public Task WhenAll { get; }

    public bool Contains(string name) => clips.ContainsKey(name);

    /// <summary>The clip if it is ready; false while it renders, if its rendering failed, or for an unknown name.</summary>
    public bool TryGet(string name, out AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (clips.TryGetValue(name, out Task<AudioClip>? task) && task.IsCompletedSuccessfully)
        {
            clip = task.Result;
            return true;
        }
        clip = null!;
        return false;
    }

    /// <summary>Completes with the clip once it is rendered, or faults with the reason it could not be.</summary>
    public Task<AudioClip> WhenReady(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return clips.TryGetValue(name, out Task<AudioClip>? task)
            ? task
            : Task.FromException<AudioClip>(new KeyNotFoundException($"There is no clip named \"{name}\"."));
    }

    /// <summary>
    /// Calls <paramref name="action"/> with the clip: now if it is ready, else from a worker as soon as it is.
    /// Returns false, and never calls it, for an unknown name; a clip whose rendering fails never calls it either
    /// (<see cref="WhenReady"/> carries that failure). The callback should not throw: on a worker nobody would hear.
    /// </summary>
    public bool OnReady(string name, Action<AudioClip> action)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(action);
        if (!clips.TryGetValue(name, out Task<AudioClip>? task)) return false;
        if (task.IsCompletedSuccessfully)
        {
            action(task.Result);
        }
        else
        {
            task.ContinueWith(
                done => action(done.Result),
                CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion,
                TaskScheduler.Default);
        }
        return true;
    }
}
