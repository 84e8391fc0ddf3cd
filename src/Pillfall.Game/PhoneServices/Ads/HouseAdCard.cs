/*
 * Builds a full-window ad overlay and times it. Open lays out the card, attaches this component to
 * the overlay's root and returns the running card. From then on Update adds real time to _elapsed
 * until it reaches _length, and Refresh derives the status text and progress bar from those two
 * numbers. The owner's onWatched is called when a video reaches its end; Close later destroys the
 * overlay and passes the outcome to onClosed.
 */
using System.Globalization;
using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;
using Pillfall.Game.PhoneServices.Social;
using TarvoGame;

namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>
/// A full-window house ad for a sibling app. An interstitial counts down and then offers its close button;
/// a video plays for its length with a progress bar and can be closed at any time, and only a video played
/// to its end counts as watched. Time is real time, so the card runs while game time stands still.
/// </summary>
public sealed class HouseAdCard : Component
{
    /// <summary>
    /// The canvas units the card's layout is written in. HouseBannerView uses the same size for its
    /// canvas, so a change here rescales the banners too.
    /// </summary>
    public static readonly Vector2 ReferenceSize = new(1080, 1920);
    public const string CloseText = "CLOSE";
    public const string InstallText = "GET IT";
    public const string WatchedText = "Reward earned";

    private float _elapsed;
    private float _length;
    private bool _video;
    private bool _closed;
    private Label? _status;
    private SceneObject? _close;
    private UiRect? _progress;
    private Action? _onWatched;
    private Action<bool>? _onClosed;

    public bool Watched { get; private set; }

    /// <summary>Opens a card. <paramref name="onClosed"/> hears whether it was watched to its end.</summary>
    public static HouseAdCard Open(EngineContext engine, TarvoApp? app, bool video, float seconds, Action? onWatched, Action<bool> onClosed)
    {
        var root = OverlayStack.Open(engine, video ? "(house video)" : "(house interstitial)", new Color(0, 0, 0, 215), ReferenceSize);
        var cardImage = Box(root, "Card", Vector2.Zero, new Vector2(880, 1320), Color.FromHex(0x24284A), 40);
        var card = cardImage.GameObject;
        cardImage.Outline = Color.FromHex(0x8A93FF);
        cardImage.OutlineWidth = 5;
        Text(card, "AdTag", "Ad", new Vector2(-370, 600), 44, Color.FromHex(0xFFE27A));

        var iconImage = Box(card, "Icon", new Vector2(0, 270), new Vector2(420, 420), Color.FromHex(0x3A4070), 60);
        iconImage.RaycastTarget = true;
        var icon = iconImage.GameObject;
        var tile = icon.AddComponent<AdsOther>();
        icon.AddComponent<Button>().Clicked += tile.OnClickAds;
        Text(card, "AppName", app?.appName is { Length: > 0 } name ? name : "More games", new Vector2(0, -30), 76, Color.White);

        var installImage = Box(card, "ButtonInstall", new Vector2(0, -240), new Vector2(480, 130), Color.FromHex(0x3CC870), 30);
        installImage.RaycastTarget = true;
        var install = installImage.GameObject;
        install.AddComponent<Button>().Clicked += tile.OnClickAds;
        Text(install, "Text", InstallText, Vector2.Zero, 56, Color.White);

        // Sits on the overlay's root, so destroying GameObject in Close takes the whole overlay
        // with it.
        var self = root.AddComponent<HouseAdCard>();
        self._video = video;
        // A negative length becomes 0. Update skips its ending for a length of 0, so a video needs
        // a positive length to count as watched.
        self._length = Math.Max(0, seconds);
        self._onWatched = onWatched;
        self._onClosed = onClosed;
        self._status = Text(card, "Status", "", new Vector2(0, -440), 50, Color.FromHex(0x969FD2));
        if (video)
        {
            Box(card, "ProgressBar", new Vector2(0, -540), new Vector2(700, 30), Color.FromHex(0x11142A), 15);
            self._progress = Box(card, "ProgressFill", new Vector2(-350, -540), new Vector2(0, 30), Color.FromHex(0xFFE27A), 15).GameObject.GetComponent<UiRect>();
        }
        var closeImage = Box(card, "ButtonClose", new Vector2(290, 590), new Vector2(240, 90), Color.FromHex(0xD04A5A), 24);
        closeImage.RaycastTarget = true;
        var close = closeImage.GameObject;
        close.AddComponent<Button>().Clicked += self.Close;
        Text(close, "Text", CloseText, Vector2.Zero, 44, Color.White);
        self._close = close;
        // An interstitial with no countdown must get its button here, because Update, which
        // otherwise reveals it, does nothing when _length is 0.
        close.SetActive(video || self._length <= 0);
        self.Refresh();

        tile.SetApp(app);
        tile.LoadImageAds();
        return self;
    }

    protected override void Update()
    {
        if (_closed || _elapsed >= _length) return;
        // Clamped so the last frame lands exactly on the end: at 4.75 of 5 seconds, a frame of 0.5
        // gives 5, not 5.25.
        _elapsed = Math.Min(_length, _elapsed + Engine.Clock.UnscaledDeltaTime);
        if (_elapsed >= _length)
        {
            if (_video)
            {
                // Set before the callback and Refresh, since Refresh chooses WatchedText by it.
                Watched = true;
                _onWatched?.Invoke();
            }
            _close?.SetActive(true);
        }
        Refresh();
    }

    public void Close()
    {
        if (_closed) return;
        // The hidden button is not the only guard: a call from code is refused as well until the
        // countdown has run out.
        if (!_video && _elapsed < _length) return;
        // Keeps a second call from reporting the close twice, and keeps Update from rewarding a
        // video that was closed early.
        _closed = true;
        SceneObject.Destroy(GameObject);
        _onClosed?.Invoke(Watched);
    }

    private void Refresh()
    {
        // Rounded up, so 1.8 seconds left reads 2 and 0 appears only at the very end.
        var left = (int)MathF.Ceiling(_length - _elapsed);
        if (_status is not null)
        {
            _status.Text = _video
                ? (Watched ? WatchedText : "Reward in " + left.ToString(CultureInfo.InvariantCulture) + "s")
                : (left > 0 ? "Close in " + left.ToString(CultureInfo.InvariantCulture) : "");
        }
        if (_progress is not null)
        {
            // A zero length shows a full bar instead of dividing by zero.
            var width = _length <= 0 ? 700 : 700 * _elapsed / _length;
            _progress.Size = new Vector2(width, 30);
            // The fill is placed by its centre, so it moves right by half its width to hold its
            // left edge at -350. At 7.5 of 30 seconds the width is 175 and the centre -262.5.
            _progress.Transform.LocalPosition = new Vector3(-350 + width / 2, -540, 0);
        }
    }

    // The card's pieces are the in-window screens' boxes and labels; its texts share one width.
    internal static UiImage Box(SceneObject parent, string name, Vector2 at, Vector2 size, Color fill, float corner) =>
        OverlayKit.Box(parent.Transform, name, at, size, fill, corner);

    internal static Label Text(SceneObject parent, string name, string text, Vector2 at, float size, Color color) =>
        OverlayKit.Text(parent.Transform, name, text, at, 820, size, color);
}
