using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;
using TarvoGame;

namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>
/// A house banner at the bottom of the window for a sibling app: its icon and name, its store page on a
/// click. It never covers a box marked <see cref="AdClearance"/>: where the bottom middle would, it takes a corner. It belongs to the running game, not to a scene, and shows only once loaded and asked to show.
/// </summary>
public sealed class HouseBannerView : IBannerView
{
    public const int SortingOrder = 20_000;

    private readonly EngineContext _engine;
    private readonly HouseAdSettings _settings;
    private readonly OffThread _events = new();
    private readonly AdSize _size;
    private SceneObject? _root;
    private UiRect? _rect;
    private AdsOther? _tile;
    private Label? _name;
    private bool _loaded;
    private bool _wanted = true;
    private bool _destroyed;

    public HouseBannerView(EngineContext engine, HouseAdSettings settings, string adUnitId, AdSize size, AdPosition position)
    {
        _engine = engine;
        _settings = settings;
        _size = size;
        AdUnitId = adUnitId;
        Position = position;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public string AdUnitId { get; }
    public AdPosition Position { get; }
    public bool IsVisible => _root is { Exists: true, ActiveSelf: true };

    /// <summary>The banner's size in canvas units: twice the network's size in density-independent pixels.</summary>
    public static Vector2 CanvasSize(AdSize size) => size == AdSize.MediumRectangle ? new Vector2(600, 500) : new Vector2(640, 100);

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_destroyed) return;
        _events.Load(_engine, _settings, () => _destroyed, () =>
        {
            _loaded = true;
            Build(HouseAdApps.Next(_engine));
            Refresh();
            OnAdLoaded?.Invoke();
        }, failure => OnAdFailedToLoad?.Invoke(failure));
    }

    public void Show()
    {
        _wanted = true;
        Refresh();
    }

    public void Hide()
    {
        _wanted = false;
        Refresh();
    }

    public void Destroy()
    {
        _destroyed = true;
        SceneObject.Destroy(_root);
        _root = null;
    }

    public float GetHeightInPixels()
    {
        if (_rect is { Exists: true } r) return r.ScreenRect.Height;
        var canvasScale = Math.Min(_engine.Screen.Width / HouseAdCard.ReferenceSize.X, _engine.Screen.Height / HouseAdCard.ReferenceSize.Y);
        return CanvasSize(_size).Y * canvasScale;
    }

    private void Refresh()
    {
        if (_root is not { Exists: true } root) return;
        var visible = _loaded && _wanted && !_destroyed;
        root.SetActive(visible);
        // The sibling apps may have arrived after the load: a banner with none takes one when it shows.
        if (visible && _tile is { appCap: null } && HouseAdApps.Next(_engine) is { } app) Fill(app);
        // A hidden tile runs no load, so the icon is fetched (or read from the cache) when the banner shows.
        if (visible && _tile is { onloadImage: false } tile && tile.GetComponent<UiImage>()?.Sprite is null) tile.LoadImageAds();
    }

    private void Build(TarvoApp? app)
    {
        if (_root is { Exists: true })
        {
            Fill(app);
            return;
        }
        var root = new SceneObject(_engine, "(house banner)");
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.Screen;
        canvas.ReferenceSize = HouseAdCard.ReferenceSize;
        canvas.SortingOrder = SortingOrder;
        root.DontDestroyOnLoad();

        var size = CanvasSize(_size);
        var banner = new SceneObject(_engine, _size == AdSize.MediumRectangle ? "BannerRect" : "Banner", root.Transform);
        banner.Transform.LocalPosition = new Vector3(0, Position == AdPosition.Bottom ? size.Y / 2 : -size.Y / 2, 0);
        var back = banner.AddComponent<UiImage>();
        back.Color = Color.FromHex(0x24284A);
        back.Outline = Color.FromHex(0x8A93FF);
        back.OutlineWidth = 3;
        back.RaycastTarget = true;
        _rect = banner.GetComponent<UiRect>()!;
        _rect.Size = size;
        _rect.Anchor = new Vector2(0, Position == AdPosition.Bottom ? -1 : 1);
        var placement = root.AddComponent<BannerPlacement>();
        placement.banner = _rect;
        placement.bottom = Position == AdPosition.Bottom;

        var rectangle = _size == AdSize.MediumRectangle;
        // Centred on its spot: the labels share the card's wide text box, which a left alignment would start far outside the banner.
        HouseAdCard.Text(banner, "AdTag", "Ad", rectangle ? new Vector2(-260, 220) : new Vector2(-290, 30), 30, Color.FromHex(0xFFE27A));
        var icon = HouseAdCard.Box(banner, "Icon", rectangle ? new Vector2(0, 60) : new Vector2(-250, 0), rectangle ? new Vector2(260, 260) : new Vector2(80, 80), Color.FromHex(0x3A4070), 30).GameObject;
        _tile = icon.AddComponent<AdsOther>();
        _name = HouseAdCard.Text(banner, "AppName", "", rectangle ? new Vector2(0, -130) : new Vector2(40, 0), rectangle ? 52 : 40, Color.White);
        if (rectangle) HouseAdCard.Text(banner, "Open", "Tap to open", new Vector2(0, -200), 34, Color.FromHex(0x969FD2));
        var tile = _tile;
        banner.AddComponent<Button>().Clicked += () => tile.OnClickAds();
        _root = root;
        Fill(app);
    }

    private void Fill(TarvoApp? app)
    {
        if (_name is not null) _name.Text = app?.appName is { Length: > 0 } n ? n : "More games";
        if (_tile is null) return;
        _tile.SetApp(app);
        if (_tile.GetComponent<UiImage>() is { } image)
        {
            image.Sprite = null;
            image.Color = Color.FromHex(0x3A4070);
        }
    }
}
