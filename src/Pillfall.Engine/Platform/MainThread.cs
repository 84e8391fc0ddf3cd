using System.Collections.Concurrent;

namespace Pillfall.Engine.Platform;

/// <summary>
/// Work handed to the main thread from elsewhere (HTTP replies, ad events). Drained once a frame, a
/// snapshot at a time: an action posted while draining waits for the next frame, so a chain of posts
/// cannot starve the frame.
/// </summary>
public sealed class MainThread
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Pending => _queue.Count;

    /// <summary>Where a posted action's failure goes; without one it propagates.</summary>
    public Action<Exception, string>? OnError { get; set; }

    public void Post(Action action) => _queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    internal void Drain()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception ex) when (OnError is not null) { OnError(ex, "a posted action"); }
        }
    }
}
