using Pillfall.Engine.Hosting;
using Pillfall.Game.Platform.Social;

namespace Pillfall.Game.Platform;

/// <summary>
/// The running game's social client: the Graph API one when the settings name a Graph API and an app,
/// the desktop's local profiles otherwise, unless the host or a test sets another.
/// </summary>
public static class SocialClient
{
    private sealed class Slot
    {
        public ISocialClient? Client;
    }

    public static ISocialClient Current
    {
        get
        {
            var engine = EngineContext.Current;
            return engine.Local<Slot>().Client ??= GraphSocialClient.IsConfigured(engine) ? new GraphSocialClient(engine) : new DesktopSocialClient(engine);
        }
        set => EngineContext.Current.Local<Slot>().Client = value ?? throw new ArgumentNullException(nameof(value));
    }
}
