using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices.Ads;
using Pillfall.Game.Screens;
using Pillfall.Game.Sound;
using Pillfall.Game.Tests.Ads;
using Xunit;

namespace Pillfall.Game.Tests.Menus;

/// <summary>The game headless from its first scene (or another), with the player's clicks and keys.</summary>
public sealed class MenuHost : IDisposable
{
    private MenuHost(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public EngineContext Engine => Host.Engine;
    public string Scene => Engine.Scenes.ActiveScene.Name;

    private FakeAdmob? _admob;

    /// <summary>The scripted first ad network, when the host was started with <c>recordAds</c>.</summary>
    public FakeAdmob Admob => _admob ?? throw new InvalidOperationException("start the host with recordAds: true");

    public AdScheduler Ads => AdScheduler.For(Engine);

    /// <summary>How often the banner was asked to show or hide.</summary>
    public int BannerCount(string what) => Admob.Log.Count(l => l == "banner0 " + what);

    /// <param name="before">Runs on the fresh game before its first scene (stored values, a fake client).</param>
    public static MenuHost Start(string scene = PillfallGame.FirstScene, int width = 540, int height = 960, string? dataPath = null,
        IDictionary<string, string?>? settings = null, Action<EngineContext>? before = null, int seed = 5, HttpClient? http = null,
        bool recordAds = false)
    {
        GameAudio.AllClipsReady.Wait(TimeSpan.FromSeconds(60));
        var host = new HeadlessHost(new EngineOptions
        {
            Width = width,
            Height = height,
            Seed = seed,
            DataPath = dataPath,
            Http = http,
            Settings = new Settings(settings ?? new Dictionary<string, string?>()),
        }, PillfallGame.Install);
        FakeAdmob? admob = null;
        if (recordAds)
        {
            admob = new FakeAdmob();
            var clients = AdClients.For(host.Engine);
            clients.Admob = admob;
            clients.Kesto = new FakeKesto(admob.Log);
        }
        before?.Invoke(host.Engine);
        host.Load(scene);
        host.Frame();
        return new MenuHost(host) { _admob = admob };
    }

    /// <summary>Lets the opening fade end, so the pointer reaches the menu.</summary>
    public MenuHost Settle()
    {
        Host.Seconds(1.2f);
        return this;
    }

    public SceneObject Find(string name) => Engine.Scenes.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object named '{name}' in {Scene}");

    public SceneObject? FindAny(string name) => Engine.Scenes.AllObjects().FirstOrDefault(o => o.Name == name && o.Exists);

    public bool IsShown(string name) => Engine.Scenes.Find(name) is not null;

    public T Get<T>(string name) where T : class => Find(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{name}' has no {typeof(T).Name}");

    /// <summary>A full click on the middle of the object's box, then two frames for what it starts.</summary>
    public void Click(string name)
    {
        var c = Find(name).GetComponent<UiRect>()!.ScreenRect.Center;
        Host.Input.Click(c.X, c.Y);
        Host.Frames(2);
    }

    public void Tap(Key key, int frames = 2)
    {
        Host.Input.Tap(key);
        Host.Frames(frames);
    }

    public void Scroll(float steps)
    {
        Host.Input.Scroll(steps);
        Host.Frames(2);
    }

    public string? Text(string name) => Get<Label>(name).Text;

    public int LogCount(string text) => Engine.Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
