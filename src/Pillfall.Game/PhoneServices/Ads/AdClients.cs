using Pillfall.Engine.Hosting;
using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;

namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>
/// The running game's two ad clients. Until the host installs others, both are the house clients switched
/// off: nothing ever loads and the second network never has an ad, as on a device without the networks.
/// </summary>
public sealed class AdClients
{
    private IAdmobClient? _admob;
    private IKestoClient? _kesto;
    private EngineContext? _engine;

    public static AdClients For(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var clients = engine.Local<AdClients>();
        clients._engine ??= engine;
        return clients;
    }

    public static AdClients Current => For(EngineContext.Current);

    public IAdmobClient Admob
    {
        get => _admob ??= new HouseAdmobClient(_engine ?? EngineContext.Current, HouseAdSettings.Off);
        set => _admob = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IKestoClient Kesto
    {
        get => _kesto ??= new HouseKestoClient(_engine ?? EngineContext.Current, HouseAdSettings.Off);
        set => _kesto = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The desktop's in-window ads, as the settings say (switched off by "Ads:Enabled" false).</summary>
    public static void InstallHouseAds(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var settings = HouseAdSettings.From(engine.Settings);
        var clients = For(engine);
        clients.Admob = new HouseAdmobClient(engine, settings);
        clients.Kesto = new HouseKestoClient(engine, settings);
        if (settings.Enabled) HouseAdOpener.StartIfAsked(engine);
    }
}
