using Pillfall.Engine.Hosting;
using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;

namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>
/// Ad events the way a real client raises them: from a thread of its own, some time later, handed to the
/// main thread with <c>MainThread.Post</c> so the game meets them between frames. One ad's events keep
/// their order (a reward is never heard after the close that follows it).
/// </summary>
internal sealed class OffThread
{
    private readonly object _gate = new();
    private Task _last = Task.CompletedTask;

    public void Raise(EngineContext engine, float delaySeconds, Action onMainThread)
    {
        lock (_gate)
        {
            _last = _last.ContinueWith(async _ =>
            {
                if (delaySeconds > 0) await Task.Delay(TimeSpan.FromSeconds(delaySeconds)).ConfigureAwait(false);
                engine.MainThread.Post(onMainThread);
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary>
    /// Answers a load as the settings say: after their delay, with their failure or a fill. An ad that is
    /// <paramref name="gone"/> by then hears nothing.
    /// </summary>
    public void Load(EngineContext engine, HouseAdSettings settings, Func<bool> gone, Action loaded, Action<string> failed)
    {
        var failure = settings.LoadFailure;
        Raise(engine, settings.LoadSeconds, () =>
        {
            if (gone()) return;
            if (failure is not null)
            {
                failed(failure);
                return;
            }
            loaded();
        });
    }
}
