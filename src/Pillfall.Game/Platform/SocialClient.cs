using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Platform;

/// <summary>The running game's social client: the desktop one unless the host or a test sets another.</summary>
public static class SocialClient
{
    private sealed class Slot
    {
        public ISocialClient? Client;
    }

    public static ISocialClient Current
    {
        get => EngineContext.Current.Local<Slot>().Client ??= new DesktopSocialClient();
        set => EngineContext.Current.Local<Slot>().Client = value ?? throw new ArgumentNullException(nameof(value));
    }
}
