using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Ads;
using Pillfall.Game.Art;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Feedback;
using Pillfall.Game.Overlays;
using Pillfall.Game.PhoneServices.Ads;
using Pillfall.Game.Screens;
using Pillfall.Game.Sound;
using TarvoGame;
using static Pillfall.Game.Scenes.UiParts;

namespace Pillfall.Game.Scenes;

/// <summary>
/// The game scene: the board controller with its templates, the screen controller and the layout, and one
/// world-space canvas in board units holding the HUD (score and best, clock, level and viruses left), the
/// on-screen controls, the end panel and the pause panel. The layout places the panels; each builder here
/// gives one panel its contents, looks and bindings.
/// </summary>
public static class GameScene
{
    public const string Name = "GameScene";
    public const string RateText = "RATE";

    private static readonly Color Background = new(14, 16, 32);
    private static readonly Color MoveButton = new(52, 92, 170);
    private static readonly Color TurnButton = new(112, 70, 172);
    private static readonly Color PauseButton = new(70, 82, 136);
    private static readonly Color Go = new(54, 146, 92);
    private static readonly Color Again = new(58, 108, 196);
    private static readonly Color Leave = new(196, 116, 48);
    private static readonly Color NewBestColor = new(120, 240, 150);
    private static readonly Color Tool = new(60, 70, 120);

    /// <summary>The end panel's button that shows the round just played.</summary>
    public const string WatchText = "WATCH";

    public static void Build(Scene scene, EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var art = engine.Resources;
        GameAudio.AddManager(engine);

        new SceneObject(engine, "Main Camera").AddComponent<Camera>().BackgroundColor = Background;

        var board = new SceneObject(engine, "GameManager");
        var gm = board.AddComponent<GameManager>();
        var screen = board.AddComponent<GameScreenController>();
        gm.pipe = BoardTemplates.Pipe(art);
        gm.pipeCorner = BoardTemplates.PipeCorner(art);
        gm.viruses = BoardTemplates.Viruses(art);
        gm.halves = BoardTemplates.Halves(art);
        gm.pillHolder = BoardTemplates.Pill(gm.halves);
        var input = new SceneObject(engine, "InputManager").AddComponent<InputManager>();

        // One canvas in board units; it spans the window, so it also hears of the window's resizes.
        var hud = new SceneObject(engine, "HUD");
        hud.AddComponent<Canvas>().Mode = CanvasMode.World;
        hud.AddComponent<ResizeListener>();
        var ui = hud.Transform;

        var scorePanel = ScorePanel(ui, gm, screen, art.Load(ControlArt.Pause));
        var clockPanel = ClockPanel(ui, screen);
        var levelPanel = LevelPanel(ui, screen);
        var movement = MovementPanel(ui, input, art);
        var rotation = RotationPanel(ui, input, art);
        var status = StatusPanel(ui, gm, screen);
        var (pausePanel, pauseBox) = PausePanel(ui, gm, screen);
        // After the pause panel, so the tile is drawn and clicked above its shade.
        var ads = AdsPanel(ui);
        screen.otherAds = board.AddComponent<GameScreenHooks>().otherAds = AdsOtherTile.Build(ads);

        board.AddComponent(new BoardDecorator
        {
            levelPanel = levelPanel.GetComponent<UiRect>(),
            statusPanel = status.GetComponent<UiRect>(),
            pausePanel = pauseBox.GetComponent<UiRect>(),
            scorePanel = scorePanel.GetComponent<UiRect>(),
            movementPanel = movement.GetComponent<UiRect>(),
            rotationPanel = rotation.GetComponent<UiRect>(),
            adsOtherPanel = ads.GetComponent<UiRect>(),
            clockPanel = clockPanel.GetComponent<UiRect>(),
            panelStatus = status,
            panelPause = pausePanel,
        });
        board.AddComponent<PauseKeys>();
        board.AddComponent<BoardFeedback>();
        board.AddComponent<PileWarning>();
        board.AddComponent<FirstGameHelp>();
    }

    // Score and best, with the pause button at the panel's right end.
    private static SceneObject ScorePanel(Transform ui, GameManager gm, GameScreenController screen, Sprite? pauseIcon)
    {
        var panel = Box(ui, "ScorePanel", PanelFill);
        var at = panel.Transform;
        Text(at, "ScoreCaption", "SCORE", new Vector2(-6, 0.8f), 0.7f, Caption, 5);
        screen.textScore = Shrunk(Text(at, "TextScore", "0", new Vector2(-6, -0.5f), 1.2f, Value, 5));
        Text(at, "TopCaption", "BEST", new Vector2(0, 0.8f), 0.7f, Caption, 5);
        screen.textTop = Shrunk(Text(at, "TextTop", "0", new Vector2(0, -0.5f), 1.2f, Value, 5));
        var s = 2 * 2 + 8 + gm.width;
        var pause = ButtonBox(at, "ButtonPause", new Vector2((s - 2) / 2f - 1.9f, 0), new Vector2(2.8f, 2.8f), PauseButton);
        Icon(pause.Transform, pauseIcon, 1.8f);
        pause.AddComponent<Button>().Clicked += screen.PauseClick;
        return panel;
    }

    private static SceneObject ClockPanel(Transform ui, GameScreenController screen)
    {
        var panel = Box(ui, "ClockPanel", PanelFill);
        screen.textClock = Shrunk(Text(panel.Transform, "TextClock", "0s", Vector2.Zero, 0.7f, Value, 3));
        return panel;
    }

    // Level and viruses left, and the keys, beside the bottle under the preview box.
    private static SceneObject LevelPanel(Transform ui, GameScreenController screen)
    {
        var panel = Box(ui, "LevelPanel", PanelFill);
        var at = panel.Transform;
        Text(at, "LevelCaption", "LEVEL", new Vector2(0, 4.7f), 0.7f, Caption, 6);
        screen.textLevel = Shrunk(Text(at, "TextLevel", "1", new Vector2(0, 3.5f), 1.3f, Value, 6));
        Text(at, "VirusCaption", "VIRUS", new Vector2(0, 1.7f), 0.7f, Caption, 6);
        screen.textVirus = Shrunk(Text(at, "TextVirus", "0", new Vector2(0, 0.5f), 1.3f, Value, 6));
        var keys = Text(at, "Keys", "", new Vector2(0, -3.8f), KeysHint.BaseSize, Caption, 6).GameObject;
        keys.AddComponent<KeysHint>();
        keys.AddComponent<AdClearance>();
        return panel;
    }

    // Move controls: held, they repeat as the arrow keys do. The panel is bare: in a wide window it stands
    // against the window's edge.
    private static SceneObject MovementPanel(Transform ui, InputManager input, ImageResources art)
    {
        var panel = Area(ui, "MovementPanel");
        var left = Hold(panel.Transform, "ButtonLeft", new Vector2(-3.1f, 1.1f), art.Load(ControlArt.Left));
        var right = Hold(panel.Transform, "ButtonRight", new Vector2(3.1f, 1.1f), art.Load(ControlArt.Right));
        var down = Hold(panel.Transform, "ButtonDown", new Vector2(0, -1.9f), art.Load(ControlArt.Down));
        left.onPressed += input.OnLeftPressed;
        left.onReleased += input.OnLeftReleased;
        right.onPressed += input.OnRightClicked;
        right.onReleased += input.OnRightReleased;
        down.onPressed += input.OnDownClicked;
        down.onReleased += input.OnDownReleased;
        input.buttonLeft = left;
        input.buttonRight = right;
        input.buttonDown = down;
        return panel;
    }

    // Turns: one per click.
    private static SceneObject RotationPanel(Transform ui, InputManager input, ImageResources art)
    {
        var panel = Area(ui, "RotationPanel");
        var clockwise = ButtonBox(panel.Transform, "ButtonClockwise", new Vector2(0, 1.15f), new Vector2(4.2f, 2.1f), TurnButton);
        Icon(clockwise.Transform, art.Load(ControlArt.Clockwise), 1.9f);
        var turnRight = clockwise.AddComponent<Button>();
        turnRight.Clicked += input.OnClockwiseClicked;
        input.buttonClockwise = turnRight;
        var counter = ButtonBox(panel.Transform, "ButtonCounterClockwise", new Vector2(0, -1.15f), new Vector2(4.2f, 2.1f), TurnButton);
        Icon(counter.Transform, art.Load(ControlArt.CounterClockwise), 1.9f);
        counter.AddComponent<Button>().Clicked += input.OnCounterClockwiseClicked;
        return panel;
    }

    // The promotion tile's place; the tile itself belongs to the game screen's hooks.
    private static SceneObject AdsPanel(Transform ui)
    {
        var panel = Area(ui, "AdsOtherPanel");
        panel.SetActive(false);
        return panel;
    }

    // The end panel over the bottle; its one button sets up the next or the repeated round.
    private static SceneObject StatusPanel(Transform ui, GameManager gm, GameScreenController screen)
    {
        var panel = Child(ui, "PanelStatus");
        var box = panel.AddComponent<Panel>();
        panel.AddComponent<AdClearance>();
        // Opaque: the pile under it would make its texts hard to read.
        box.Color = new Color(22, 26, 52, 255);
        box.CornerRadius = 0.4f;
        box.Outline = PanelEdge;
        box.OutlineWidth = 0.08f;
        screen.panelStatus = panel;
        screen.textStatus = Text(panel.Transform, "TextStatus", "", new Vector2(0, 2.7f), 1.0f, Headline, 7);
        var best = Text(panel.Transform, "TextNewBest", GameScreenController.NewBest, new Vector2(0, 1.75f), 0.8f, NewBestColor, 7);
        best.GameObject.SetActive(false);
        screen.textNewBest = best.GameObject;
        screen.textEndScore = Shrunk(Text(panel.Transform, "TextEndScore", "", new Vector2(0, 0.85f), 0.7f, Value, 7));
        screen.textEndTime = Shrunk(Text(panel.Transform, "TextEndTime", "", new Vector2(0, 0.05f), 0.7f, Caption, 7));
        var next = ButtonBox(panel.Transform, "ButtonNext", new Vector2(0, -1.5f), new Vector2(4.4f, 1.6f), Go);
        var nextButton = next.AddComponent<Button>();
        nextButton.Clicked += screen.ProcessWinAndLost;
        var focus = panel.AddComponent<RowFocus>();
        focus.Add(new MenuRow { Back = next.GetComponent<UiImage>()!, Choose = nextButton.Click });
        screen.textNext = Text(next.Transform, "TextNext", "", Vector2.Zero, 0.8f, Value, 4.4f);
        // The round just played, in the replay viewer; beside the rate button when there is one.
        var rated = StoreLink.IsPackageId(TarvoConfigs.APP_ID);
        var watch = ButtonBox(panel.Transform, "ButtonWatch", new Vector2(rated ? 1.75f : 0, -3.1f), new Vector2(rated ? 3.1f : 3.6f, 1.1f), Tool);
        Text(watch.Transform, "TextWatch", WatchText, Vector2.Zero, 0.6f, Value, rated ? 2.9f : 3.4f);
        var watchButton = watch.AddComponent<Button>();
        watchButton.Clicked += gm.Watching.WatchLastRound;
        // The game's own store page, to rate it, under the round's button; only with a package id to link to.
        if (rated)
        {
            var rate = ButtonBox(panel.Transform, "ButtonRate", new Vector2(-1.75f, -3.1f), new Vector2(3.1f, 1.1f), Tool);
            var star = MenuParts.Icon(rate.Transform, "Icon", gm.Engine.Resources.Load(MenuArt.Rate));
            star.Transform.LocalPosition = new Vector3(-1.05f, 0, 0);
            star.GetComponent<UiRect>()!.Size = new Vector2(0.75f, 0.75f);
            Text(rate.Transform, "TextRate", RateText, new Vector2(0.4f, 0), 0.6f, Value, 2.4f);
            var rateButton = rate.AddComponent<Button>();
            rateButton.Clicked += gm.AdsOtherClick;
            focus.Add(new MenuRow { Back = rate.GetComponent<UiImage>()!, Choose = rateButton.Click });
        }
        // Walked to after the rate button, which keeps its place under the round's.
        focus.Add(new MenuRow { Back = watch.GetComponent<UiImage>()!, Choose = watchButton.Click });
        return panel;
    }

    // The pause panel, over a shade that takes every click meant for what lies under it.
    private static (SceneObject Shade, SceneObject Box) PausePanel(Transform ui, GameManager gm, GameScreenController screen)
    {
        var pausePanel = Child(ui, "PanelPause");
        var shade = pausePanel.AddComponent<Panel>();
        shade.Color = new Color(4, 6, 14, 150);
        pausePanel.GetComponent<UiRect>()!.Size = new Vector2(10_000, 10_000);
        screen.panelPause = pausePanel;
        var pauseBox = Child(pausePanel.Transform, "PausePanel");
        var pauseImage = pauseBox.AddComponent<UiImage>();
        pauseBox.AddComponent<AdClearance>();
        pauseImage.Color = new Color(22, 26, 52, 245);
        pauseImage.CornerRadius = 0.4f;
        pauseImage.Outline = PanelEdge;
        pauseImage.OutlineWidth = 0.08f;
        Text(pauseBox.Transform, "TextPaused", "PAUSED", new Vector2(0, 2.75f), 0.95f, Headline, 7);
        var resume = MenuButton(pauseBox.Transform, "ButtonResume", "RESUME", 1.05f, Go);
        resume.Clicked += screen.ResumeClick;
        var replay = MenuButton(pauseBox.Transform, "ButtonReplay", "REPLAY", -0.8f, Again);
        replay.Clicked += screen.PauseReplayClick;
        var home = MenuButton(pauseBox.Transform, "ButtonHome", "HOME", -2.65f, Leave);
        home.Clicked += screen.HomeClick;
        // Settings and help from the pause panel's top corners; both open over it and leave it open.
        var gear = ButtonBox(pauseBox.Transform, "ButtonSettings", new Vector2(2.75f, 2.75f), new Vector2(1.3f, 1.3f), Tool);
        Icon(gear.Transform, gm.Engine.Resources.Load(FeedbackArt.Gear), 1.0f);
        gear.AddComponent<Button>().Clicked += () => SettingsPanel.Show(gm.Engine);
        var help = ButtonBox(pauseBox.Transform, "ButtonHelp", new Vector2(-2.75f, 2.75f), new Vector2(1.3f, 1.3f), Tool);
        Icon(help.Transform, gm.Engine.Resources.Load(FeedbackArt.Help), 1.0f);
        var helpButton = help.AddComponent<Button>();
        helpButton.Clicked += () => HelpPanel.Show(gm.Engine);
        var settingsButton = gear.GetComponent<Button>()!;
        // Keys and the pad walk the panel too; Escape, Start and B close it (the pause keys' part).
        var focus = pausePanel.AddComponent<RowFocus>();
        foreach (var b in new[] { resume, replay, home, settingsButton, helpButton })
        {
            var button = b;
            focus.Add(new MenuRow { Back = button.GetComponent<UiImage>()!, Choose = button.Click });
        }
        return (pausePanel, pauseBox);
    }

    private static PressedButton Hold(Transform parent, string name, Vector2 at, Sprite? icon)
    {
        var obj = ButtonBox(parent, name, at, new Vector2(3, 3), MoveButton);
        Icon(obj.Transform, icon, 2.0f);
        var button = obj.AddComponent<PressedButton>();
        obj.AddComponent<PressTint>();
        return button;
    }
}
