using Pillfall.Engine.Audio;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Input;
using Pillfall.Engine.Net;
using Pillfall.Engine.Platform;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Storage;
using Pillfall.Engine.Timing;
using Pillfall.Engine.Tweening;
using Pillfall.Engine.UI;

namespace Pillfall.Engine.Hosting;

/// <summary>
/// Everything one running game owns. Statics that game code reads (the scene manager, the clock, the
/// singletons' instances) go through <see cref="Current"/>, which flows with the host's execution context,
/// so two headless hosts in two tests never see each other.
/// </summary>
public sealed class EngineContext
{
    private static readonly AsyncLocal<EngineContext?> CurrentContext = new();
    private readonly Dictionary<Type, object> _locals = new();
    private readonly HttpClient? _http;

    public EngineContext(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new DebugLog();
        Clock = new GameClock();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler();
        Timers = new Timers(Clock);
        Tweens = new TweenManager();
        Input = new InputState();
        InputSource = options.InputSource ?? new ScriptedInput();
        Ui = new UiSystem(Scenes);
        Audio = options.Audio ?? new RecordingAudioDevice();
        Renderer = options.Renderer ?? new NullRenderer();
        Screen = new ScreenSize();
        Screen.Set(options.Width, options.Height);
        Resources = new ImageResources();
        DataPath = options.DataPath;
        Prefs = new PreferenceStore(DataPath is null ? null : Path.Combine(DataPath, DataFolder.PreferencesFile), Log);
        _http = options.Http;
        Lifetime = new AppLifetime();
        MainThread = new MainThread();
        UrlOpener = options.UrlOpener ?? new RecordingUrlOpener(MainThread);
        Random = new EngineRandom(options.Seed);
        Settings = options.Settings ?? new Settings();
        Dialog = new InWindowMessageDialog(this);
        ReachabilityProbe = options.Reachability ?? Net.Reachability.FromSystem;
        DefaultRequestTimeoutSeconds = Settings.Section<NetworkSettings>().TimeoutSeconds;
        RethrowErrors = options.RethrowErrors;
        Routines.OnError = Timers.OnError = MainThread.OnError = ReportError;
        MakeCurrent();
    }

    // Made on first use: building it loads the whole HTTP and TLS stack, which nothing before the first request needs.
    private static readonly Lazy<HttpClient> SharedHttp = new(() => new HttpClient { Timeout = Timeout.InfiniteTimeSpan });

    public static EngineContext Current => CurrentContext.Value ?? throw new InvalidOperationException("no engine is running on this flow; create a host first");
    public static EngineContext? CurrentOrNull => CurrentContext.Value;

    public void MakeCurrent() => CurrentContext.Value = this;

    public DebugLog Log { get; }
    public GameClock Clock { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public Timers Timers { get; }
    public TweenManager Tweens { get; }
    public InputState Input { get; }
    public IInputSource InputSource { get; set; }
    public UiSystem Ui { get; }
    /// <summary>Everything drawn over the screen (settings, help, dialogs, ad cards), newest on top.</summary>
    public OverlayStack Overlays { get; } = new();
    public IAudioDevice Audio { get; set; }
    public IRenderer Renderer { get; set; }
    public ScreenSize Screen { get; }
    public ImageResources Resources { get; }
    public string? DataPath { get; }
    public PreferenceStore Prefs { get; }
    public HttpClient Http => _http ?? SharedHttp.Value;
    public float DefaultRequestTimeoutSeconds { get; set; }
    public Func<NetworkReachability> ReachabilityProbe { get; set; }
    public IUrlOpener UrlOpener { get; set; }
    public IMessageDialog Dialog { get; set; }
    public AppLifetime Lifetime { get; }
    public MainThread MainThread { get; }
    public EngineRandom Random { get; }
    public Settings Settings { get; }

    /// <summary>The window's full-screen switch when the host has a window that can go full screen.</summary>
    public IFullScreenSwitch? FullScreen { get; set; }

    /// <summary>
    /// A failure in game code is logged and the frame goes on, so one broken screen never stops the game.
    /// Tests set this to have such failures thrown at them instead.
    /// </summary>
    public bool RethrowErrors { get; set; }

    public void ReportError(Exception ex, string where)
    {
        if (RethrowErrors) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        Log.Write(Diagnostics.LogLevel.Error, $"{where} failed: {ex}");
    }

    /// <summary>Per-game state for what the game keeps in statics: one T per running host.</summary>
    public T Local<T>() where T : class, new()
    {
        if (!_locals.TryGetValue(typeof(T), out var v))
        {
            v = new T();
            _locals[typeof(T)] = v;
        }
        return (T)v;
    }

    public void SetLocal<T>(T value) where T : class => _locals[typeof(T)] = value;
}
