using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Storage;
using Pillfall.Game.Ads;
using Pillfall.Game.Configuration;
using Pillfall.Game.Online.Database;
using Pillfall.Game.Online.Invites;
using Pillfall.Game.Online.Leaderboard;
using Pillfall.Game.PhoneServices;
using Pillfall.Game.PhoneServices.Analytics;
using Pillfall.Game.PhoneServices.Social;
using Pillfall.Game.Sound;

namespace TarvoGame;

/// <summary>
/// The one way game code reaches a service: made once per running host (by <see cref="PillfallGame"/>'s
/// composition, or on first use by a host that never installed the game, as most tests do) and reached from a
/// component as <c>Engine.Game()</c>. Each host has its own, so hosts running side by side share nothing.
/// The services that are scene objects (the sound manager, the run state, the framework singletons) are found
/// in the loaded scenes or made, and a destroyed one is found or made anew after a scene load; the others live
/// here for the whole run. The older <c>Instance</c> and <c>Current</c> accessors forward here.
/// </summary>
public sealed class GameServices
{
    private sealed class Slot
    {
        public GameServices? Services;
    }

    private readonly EngineContext _engine;
    private ISocialClient? _social;
    private IAnalyticsClient? _analytics;

    private GameServices(EngineContext engine)
    {
        _engine = engine;
        Database = new DatabaseClient(engine);
        Leaderboard = new LeaderboardService(engine, Database);
        Results = new ResultUpload(Leaderboard, Database);
        Invites = new InviteFlow(engine);
        Pictures = new PictureCache(engine);
    }

    /// <summary>The host's services, made on first use.</summary>
    public static GameServices For(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var slot = engine.Local<Slot>();
        return slot.Services ??= new GameServices(engine);
    }

    /// <summary>The sound manager of the loaded scenes, found or, when they hold none, made with empty clip lists (so every play then fails).</summary>
    public SoundManager Sound
    {
        get
        {
            var found = SceneService<SoundManager>.Get(_engine, engine => new SceneObject(engine, nameof(SoundManager)).AddComponent<SoundManager>());
            if (found is null) Debug.LogError("ERRRORRR");
            return found!;
        }
    }

    /// <summary>When, where and from which network ads show.</summary>
    public AdScheduler Ads => AdScheduler.For(_engine);

    /// <summary>The run state the screens share, kept across scene loads.</summary>
    public TarvoExecute RunState => Service<TarvoExecute>();

    /// <summary>The player data store's preferences (the stored keys are <c>DataManager</c>'s).</summary>
    public PreferenceStore Store => _engine.Prefs;

    /// <summary>The social client: the Graph API one when the settings name a Graph API and an app, the desktop's local profiles otherwise, unless the host or a test sets another.</summary>
    public ISocialClient Social
    {
        get => _social ??= GraphSocialClient.IsConfigured(_engine) ? new GraphSocialClient(_engine) : new DesktopSocialClient(_engine);
        set => _social = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The analytics client: the local one unless the host or a test sets another.</summary>
    public IAnalyticsClient Analytics
    {
        get
        {
            if (_analytics is null)
            {
                var local = new LocalAnalyticsClient(_engine.DataPath, _engine.Settings.Section<AnalyticsSettings>().Enabled, _engine.Log);
                // A session ends when the game does, through the engine's normal shutdown.
                _engine.Lifetime.Quitting += local.EndSession;
                _analytics = local;
            }
            return _analytics;
        }
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The realtime database's REST client.</summary>
    public DatabaseClient Database { get; }

    /// <summary>Rankings, the top player, the chosen mode and the kept rankings.</summary>
    public LeaderboardService Leaderboard { get; }

    /// <summary>How a result is written into the player's record and uploaded.</summary>
    public ResultUpload Results { get; }

    /// <summary>Profile pictures, each asked for once a run.</summary>
    public PictureCache Pictures { get; }

    /// <summary>Inviting friends.</summary>
    public InviteFlow Invites { get; }

    /// <summary>A framework service object: the one bound to this host while it exists, else the first active one in the loaded scenes, else a new one.</summary>
    public T Service<T>() where T : TarvoSingleton<T>, new() => SceneService<T>.Get(_engine, TarvoSingleton<T>.Make);

    /// <summary>The framework service object if one is bound and alive, without finding or making one.</summary>
    public T? Existing<T>() where T : TarvoSingleton<T>, new() => SceneService<T>.Existing(_engine);
}
