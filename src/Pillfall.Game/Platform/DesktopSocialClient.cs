using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Platform;

/// <summary>
/// The desktop's social client: it has nothing to connect to, so it is ready as soon as it is started and
/// reports that on the next frame, as a real client would. Sign-in comes later.
/// </summary>
public sealed class DesktopSocialClient : ISocialClient
{
    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        IsInitialized = true;
        EngineContext.Current.MainThread.Post(onInitComplete);
    }

    public void ActivateApp() => Activations++;
}
