using Pillfall.Engine.Hosting;
using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;
using TarvoGame;

namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>The sibling apps the house ads advertise, taken in turn from the remote configuration's list.</summary>
internal sealed class HouseAdApps
{
    private int _next;

    public static TarvoApp? Next(EngineContext engine)
    {
        var apps = TarvoExecute.Existing?.listApp;
        if (apps is not { Count: > 0 }) return null;
        var turn = engine.Local<HouseAdApps>();
        var app = apps[turn._next % apps.Count];
        turn._next = (turn._next + 1) % apps.Count;
        return app;
    }
}
