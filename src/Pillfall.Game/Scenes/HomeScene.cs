using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Effects;
using Pillfall.Game.Online;
using Pillfall.Game.Screens;
using Pillfall.Game.Sound;
using TarvoGame;
using HelpPanel = Pillfall.Game.Overlays.HelpPanel;
using SettingsPanel = Pillfall.Game.Overlays.SettingsPanel;

namespace Pillfall.Game.Scenes;

/// <summary>
/// The home screen: title and turning emblem, the three mode buttons with each mode's progress, the
/// switches and small buttons, and the mode panel with its best-player tiles, promotion tiles and the
/// leaderboard window. The layout places them; this file gives their looks and bindings.
/// </summary>
public static class HomeScene
{
    /// <summary>
    /// Other scenes refer to the home screen by this name: the leaderboard loads it when its board
    /// closes, and the splash passes it to its manager as the next scene.
    /// </summary>
    public const string Name = "HomeScene";

    /// <summary>How many promotion tiles the mode panel has.</summary>
    public const int PromotionTiles = 5;

    /// <summary>The leaderboard window's object in this scene.</summary>
    public const string LeaderPanelName = "LeaderPanel";

    /// <summary>The home screen's way to the replays screen.</summary>
    public const string ReplaysText = "REPLAYS";

    public static void Build(Scene scene, EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var art = engine.Resources;
        new SceneObject("Main Camera").AddComponent<Camera>().BackgroundColor = MenuArt.Night;
        GameAudio.AddManager(engine);
        // After the splash the home screen opens from the splash's picture; coming back, from plain dusk. A press
        // during the splash's picture skips it; its reader comes first, so nothing built below sees that press.
        var fromSplash = SplashHandOff.Take(engine);
        var skip = fromSplash ? new SceneObject("SplashSkip").AddComponent<SplashSkip>() : null;

        var canvas = MenuParts.ScreenCanvas("HomeCanvas");
        var ui = canvas.Transform;
        var home = new SceneObject("HomeManager").AddComponent<HomeManager>();
        var layout = home.AddComponent<HomeLayout>();
        home.layout = layout;

        MenuParts.Background(layout, canvas, 9);

        // The emblem breathes inside a holder that the layout moves and sizes.
        var emblemHolder = new SceneObject("Emblem", ui);
        emblemHolder.AddComponent<UiRect>();
        var emblem = MenuParts.Icon(emblemHolder.Transform, "EmblemImage", art.Load(TitleArt.Emblem));
        var breathe = emblem.AddComponent<AutoScale>();
        breathe.scaleTo = 0.95f;
        breathe.deltaTime = 1.7f;
        layout.emblem = emblemHolder;
        var title = MenuParts.Text(ui, "Title", "Pillfall", 92, Color.FromHex(0xFFE9A8));
        title.Shadow = Color.FromHex(0x000000, 140);
        var pulse = title.AddComponent<AutoScale>();
        pulse.scaleTo = 0.94f;
        pulse.deltaTime = 1.2f;
        layout.title = title.GameObject;

        // The three modes, each with its speed mark and the player's progress in it.
        var easy = ModeButton(ui, "ButtonEasy", "EASY", MenuArt.EasyColor, art.Load(MenuArt.ModeEasy), out var easyInfo);
        var hard = ModeButton(ui, "ButtonHard", "HARD", MenuArt.HardColor, art.Load(MenuArt.ModeHard), out var hardInfo);
        var hardest = ModeButton(ui, "ButtonHardest", "HARDEST", MenuArt.HardestColor, art.Load(MenuArt.ModeHardest), out var hardestInfo);
        easy.Clicked += home.onPlayEaseClick;
        hard.Clicked += home.OnPlayHardClick;
        hardest.Clicked += home.OnPlayHardestClick;
        layout.modeButtons = [easy, hard, hardest];
        var versus = MenuParts.TextButton(ui, "ButtonVersus", "VERSUS", MenuArt.HardColor, 40);
        versus.Clicked += home.OnVersusClick;
        layout.versusButton = versus.GameObject;
        home.textModeInfo = [easyInfo, hardInfo, hardestInfo];

        var music = MenuParts.SpriteButton(ui, "ButtonMusic", art.Load(MenuArt.MusicOn));
        music.Clicked += home.OnMusicClick;
        var sound = MenuParts.SpriteButton(ui, "ButtonSound", art.Load(MenuArt.SoundOn));
        sound.Clicked += home.onSoundClick;
        home.spriteMusic = music;
        home.spriteSound = sound;
        home.s_music_on = art.Load(MenuArt.MusicOn);
        home.s_music_off = art.Load(MenuArt.MusicOff);
        home.s_sound_on = art.Load(MenuArt.SoundOn);
        home.s_sound_off = art.Load(MenuArt.SoundOff);
        var gift = MenuParts.IconButton(ui, "ButtonGift", art.Load(MenuArt.Gift), MenuArt.Leave);
        gift.Clicked += home.GiftClick;
        var rate = MenuParts.IconButton(ui, "ButtonRate", art.Load(MenuArt.Rate), MenuArt.Quiet);
        rate.Clicked += home.onRateClick;
        var page = MenuParts.IconButton(ui, "ButtonPage", art.Load(MenuArt.Page), MenuArt.Quiet);
        page.Clicked += home.FbClick;
        // The desktop's own screens: settings (also F2) and how to play (also F1).
        var settings = MenuParts.IconButton(ui, "ButtonSettings", art.Load(FeedbackArt.Gear), MenuArt.Quiet);
        settings.Clicked += () => SettingsPanel.Show(engine);
        var help = MenuParts.IconButton(ui, "ButtonHelp", art.Load(FeedbackArt.Help), MenuArt.Quiet);
        help.Clicked += () => HelpPanel.Show(engine);
        var exit = MenuParts.IconButton(ui, "ButtonExit", art.Load(MenuArt.Exit), MenuArt.HardestColor);
        exit.Clicked += home.onExitClick;
        home.buttonRate = rate.GameObject;
        home.buttonPage = page.GameObject;
        layout.smallButtons = [music.GameObject, sound.GameObject, gift.GameObject, rate.GameObject, page.GameObject, settings.GameObject, help.GameObject, exit.GameObject];

        // The kept rounds: a small text button the layout puts between the modes and the small buttons.
        var replays = MenuParts.ColourButton(ui, "ButtonReplays", MenuArt.Quiet, 18);
        var replaysText = MenuParts.Text(replays.Transform, "Text", ReplaysText, 22, MenuArt.Value, 180);
        replaysText.Overflow = TextOverflow.Shrink;
        replays.Clicked += () => engine.Scenes.LoadScene(ReplaysScene.Name);
        layout.replaysButton = replays.GameObject;

        var panel = BuildModePanel(ui, layout, art);
        home.modePanel = panel.GameObject;
        home.bgModePanel = layout.bgModePanel;

        var keys = home.AddComponent<HomeKeys>();
        keys.home = home;
        keys.panel = panel;
        var focus = home.AddComponent<MenuFocus>();
        focus.layers.Add(canvas.GameObject);
        focus.layers.Add(panel.GameObject);
        focus.layers.Add(panel.leaderPanel!);
        focus.Focus(easy);

        var fade = MenuParts.Fade(fromSplash ? 0.6f : 0.3f, withTitle: fromSplash, hold: fromSplash ? 0.5f : 0);
        if (skip is not null) skip.fade = fade;
    }

    private static Button ModeButton(Transform ui, string name, string text, Color fill, Sprite? mark, out Label info)
    {
        var button = MenuParts.ColourButton(ui, name, fill, 30);
        MenuParts.Icon(button.Transform, "Icon", mark);
        var label = MenuParts.Text(button.Transform, "Text", text, 44, MenuArt.Value);
        label.Align = TextAlign.Left;
        info = MenuParts.Text(button.Transform, "Info", "", 26, Color.Lerp(fill, Color.White, 0.75f));
        // The mode's level and best: numbers, so smaller rather than cut.
        info.Overflow = TextOverflow.Shrink;
        return button;
    }

    // The panel: a shade that takes every click meant for the home screen, and a window of fixed units
    // (scaled by the layout) holding the title, the best player, the promotion tiles and three buttons.
    private static PanelMode BuildModePanel(Transform ui, HomeLayout layout, ImageResources art)
    {
        var root = new SceneObject("ModePanel", ui);
        root.AddComponent<UiRect>();
        var panel = root.AddComponent<PanelMode>();
        var shade = root.AddComponent<Panel>();
        shade.Color = new Color(4, 6, 14, 160);
        layout.modeShade = root;

        var fit = new SceneObject("ModeFit", root.Transform);
        layout.modeFit = fit;
        // Opaque: nothing of the home screen behind shows through the panel's texts.
        var window = MenuParts.Box(fit.Transform, "BgModePanel", new Color(22, 26, 52), 34, MenuArt.PanelEdge, 6);
        window.RaycastTarget = true;
        window.GameObject.GetComponent<UiRect>()!.Size = HomeLayout.PanelWindow;
        layout.bgModePanel = window.GameObject;
        var w = window.Transform;

        var content = new SceneObject("ModeContent", w);
        content.AddComponent<UiRect>().Size = HomeLayout.PanelWindow;
        panel.modePanel = content;
        var c = content.Transform;

        var titleLabel = MenuParts.Text(c, "TextMode", "EASY MODE", 54, MenuArt.Headline, 460);
        titleLabel.Transform.LocalPosition = new Vector3(0, 318, 0);
        panel.textMode = titleLabel.GameObject;
        At(MenuParts.Text(c, "BestCaption", "BEST PLAYER", 28, MenuArt.Caption, 460), 0, 258);

        // The best player: picture, then name and "Level: … Time: …s" in a column of their own; the tiles
        // start as the panel's close leaves them ("Unknown", the blank picture), so every open looks alike.
        var blank = art.Load(CountryItem.UnknownFlag);
        var player = MenuParts.Box(c, "PlayerTop", MenuArt.PanelFill, 22);
        Size(player, 0, 178, 460, 120);
        var face = At(Sized(MenuParts.Icon(player.Transform, "Icon", blank), 80, 80), -180, 0);
        var playerName = Fitted(MenuParts.Text(player.Transform, "TextName", CountryItem.UnknownName, 32, MenuArt.Value, 330));
        At(playerName, 45, 24);
        var playerRank = MenuParts.Text(player.Transform, "TextRank", "", 24, MenuArt.Caption, 330);
        // Level and time are numbers: smaller rather than cut.
        playerRank.Overflow = TextOverflow.Shrink;
        At(playerRank, 45, -26);
        var best = player.AddComponent<PlayerItem>();
        best.textName = playerName;
        best.textRank = playerRank;
        best.imageProfile = face;
        panel.playerTop = player.GameObject;
        // The player's country: its flag with the country's name beside it.
        var country = MenuParts.Box(c, "CountryTop", MenuArt.PanelFill, 22);
        Size(country, 0, 72, 460, 72);
        var flag = At(Sized(MenuParts.Icon(country.Transform, "Icon", blank), 60, 40), -180, 0);
        flag.PreserveAspect = true;
        var countryName = Fitted(MenuParts.Text(country.Transform, "TextCountry", CountryItem.UnknownName, 26, MenuArt.Value, 330));
        At(countryName, 45, 0);
        var countryItem = country.AddComponent<CountryItem>();
        countryItem.imageCountry = flag;
        countryItem.textCountry = countryName;
        panel.countryTop = country.GameObject;

        var tiles = new AdsOther[HomeScene.PromotionTiles];
        for (var i = 0; i < tiles.Length; i++)
        {
            var tile = MenuParts.Box(c, "AdsOther" + i, new Color(40, 46, 86), 18);
            Size(tile, (i - (tiles.Length - 1) / 2f) * 90, -14, 80, 80);
            tiles[i] = AdsOtherTile.Build(tile.GameObject);
            tile.CornerRadius = 18;
            tile.GameObject.SetActive(false);
        }
        panel.adsOther = tiles;

        var play = MenuParts.TextButton(c, "ButtonPlay", "PLAY", MenuArt.Go, 60);
        Size(play, 0, -125, 380, 130);
        play.Clicked += panel.PlayClick;
        var ranks = MenuParts.TextButton(c, "ButtonHighScore", "RANKING", MenuArt.Again, 34);
        Size(ranks, -118, -282, 224, 100);
        ranks.Clicked += panel.HighScoreClick;
        var close = MenuParts.TextButton(c, "ButtonClose", "CLOSE", MenuArt.Leave, 34);
        Size(close, 118, -282, 224, 100);
        close.Clicked += panel.HomeClick;

        // The leaderboard window over the panel: the game's one leaderboard, closed until RANKING opens it.
        var leader = LeaderboardPanel.Build().GameObject;
        leader.Name = LeaderPanelName;
        panel.leaderPanel = leader;
        return panel;
    }

    // A name or number in a box of its own: shortened with "…" rather than run over what is beside it.
    private static Label Fitted(Label label)
    {
        label.Align = TextAlign.Left;
        label.Overflow = TextOverflow.Ellipsis;
        return label;
    }

    /// <summary>
    /// Sets the position relative to the parent, with z at 0, and returns the same component for
    /// chaining.
    /// </summary>
    private static T At<T>(T c, float x, float y) where T : Component
    {
        c.Transform.LocalPosition = new Vector3(x, y, 0);
        return c;
    }

    /// <summary>
    /// The object must already have a UiRect. The ! only quiets the compiler, so a missing one
    /// fails here with a null reference.
    /// </summary>
    private static T Sized<T>(T c, float w, float h) where T : Component
    {
        c.GameObject.GetComponent<UiRect>()!.Size = new Vector2(w, h);
        return c;
    }

    private static void Size(Component c, float x, float y, float w, float h) => Sized(At(c, x, y), w, h);
}
