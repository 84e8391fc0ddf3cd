using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Board;
using Pillfall.Game.Sound;

namespace Pillfall.Game.Scenes;

/// <summary>
/// The game scene: the board controller with its templates and layout, and one world-space canvas in
/// board units holding the HUD (score and best, clock, level and viruses left), the on-screen controls,
/// the pause button, the end panel and the pause panel. The layout places the panels; this file gives
/// their contents, looks and bindings.
/// </summary>
public static class GameScene
{
    public const string Name = "GameScene";

    private static readonly Color Background = new(14, 16, 32);
    private static readonly Color PanelFill = new(28, 32, 62, 230);
    private static readonly Color PanelEdge = new(96, 110, 170);
    private static readonly Color Caption = new(150, 162, 210);
    private static readonly Color Value = new(246, 246, 255);
    private static readonly Color Headline = new(255, 226, 120);
    private static readonly Color MoveButton = new(52, 92, 170);
    private static readonly Color TurnButton = new(112, 70, 172);
    private static readonly Color PauseButton = new(70, 82, 136);
    private static readonly Color Go = new(54, 146, 92);
    private static readonly Color Again = new(58, 108, 196);
    private static readonly Color Leave = new(196, 116, 48);

    public static void Build(Scene scene)
    {
        var engine = EngineContext.Current;
        var art = engine.Resources;
        GameAudio.AddManager(engine);

        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Background;

        var board = new SceneObject("GameManager");
        var gm = board.AddComponent<GameManager>();
        var screen = board.AddComponent<GameScreenController>();
        gm.pipe = BoardTemplates.Pipe(art);
        gm.pipeCorner = BoardTemplates.PipeCorner(art);
        gm.viruses = BoardTemplates.Viruses(art);
        gm.pillHolder = BoardTemplates.Pill(BoardTemplates.Halves(art));
        var input = new SceneObject("InputManager").AddComponent<InputManager>();

        // One canvas in board units; it spans the window, so it also hears of the window's resizes.
        var hud = new SceneObject("HUD");
        hud.AddComponent<Canvas>().Mode = CanvasMode.World;
        hud.AddComponent<ResizeListener>();
        var ui = hud.Transform;
        var s = 2 * 2 + 8 + gm.width;

        var scorePanel = Box(ui, "ScorePanel", PanelFill);
        Text(scorePanel.Transform, "ScoreCaption", "SCORE", new Vector2(-6, 0.8f), 0.7f, Caption, 5);
        gm.textScore = Text(scorePanel.Transform, "TextScore", "0", new Vector2(-6, -0.5f), 1.2f, Value, 5);
        Text(scorePanel.Transform, "TopCaption", "BEST", new Vector2(0, 0.8f), 0.7f, Caption, 5);
        gm.textTop = Text(scorePanel.Transform, "TextTop", "0", new Vector2(0, -0.5f), 1.2f, Value, 5);
        var pause = ButtonBox(scorePanel.Transform, "ButtonPause", new Vector2((s - 2) / 2f - 1.9f, 0), new Vector2(2.8f, 2.8f), PauseButton);
        Icon(pause.Transform, art.Load(ControlArt.Pause), 1.8f);
        pause.AddComponent<Button>().Clicked += screen.PauseClick;

        var clockPanel = Box(ui, "ClockPanel", PanelFill);
        gm.textClock = Text(clockPanel.Transform, "TextClock", "0s", Vector2.Zero, 0.7f, Value, 3);

        var levelPanel = Box(ui, "LevelPanel", PanelFill);
        Text(levelPanel.Transform, "LevelCaption", "LEVEL", new Vector2(0, 4.7f), 0.7f, Caption, 6);
        gm.textLevel = Text(levelPanel.Transform, "TextLevel", "1", new Vector2(0, 3.5f), 1.3f, Value, 6);
        Text(levelPanel.Transform, "VirusCaption", "VIRUS", new Vector2(0, 1.7f), 0.7f, Caption, 6);
        gm.textVirus = Text(levelPanel.Transform, "TextVirus", "0", new Vector2(0, 0.5f), 1.3f, Value, 6);
        Text(levelPanel.Transform, "Keys", "Arrows  move\nZ / X  turn\nEsc / P  pause", new Vector2(0, -3.8f), 0.46f, Caption, 6);

        // Move controls: held, they repeat as the arrow keys do; turns: one per click.
        // The control panels are bare: in a wide window they stand against its edges.
        var movement = new SceneObject("MovementPanel", ui);
        movement.AddComponent<UiRect>();
        var left = Hold(movement.Transform, "ButtonLeft", new Vector2(-3.1f, 1.1f), art.Load(ControlArt.Left));
        var right = Hold(movement.Transform, "ButtonRight", new Vector2(3.1f, 1.1f), art.Load(ControlArt.Right));
        var down = Hold(movement.Transform, "ButtonDown", new Vector2(0, -1.9f), art.Load(ControlArt.Down));
        left.onPressed += input.OnLeftPressed;
        left.onReleased += input.OnLeftReleased;
        right.onPressed += input.OnRightClicked;
        right.onReleased += input.OnRightReleased;
        down.onPressed += input.OnDownClicked;
        down.onReleased += input.OnDownReleased;
        input.buttonLeft = left;
        input.buttonRight = right;
        input.buttonDown = down;

        var rotation = new SceneObject("RotationPanel", ui);
        rotation.AddComponent<UiRect>();
        var clockwise = ButtonBox(rotation.Transform, "ButtonClockwise", new Vector2(0, 1.15f), new Vector2(4.2f, 2.1f), TurnButton);
        Icon(clockwise.Transform, art.Load(ControlArt.Clockwise), 1.9f);
        var turnRight = clockwise.AddComponent<Button>();
        turnRight.Clicked += input.OnClockwiseClicked;
        input.buttonClockwise = turnRight;
        var counter = ButtonBox(rotation.Transform, "ButtonCounterClockwise", new Vector2(0, -1.15f), new Vector2(4.2f, 2.1f), TurnButton);
        Icon(counter.Transform, art.Load(ControlArt.CounterClockwise), 1.9f);
        counter.AddComponent<Button>().Clicked += input.OnCounterClockwiseClicked;

        // The promotion tile's place; the tile itself belongs to the game screen's hooks.
        var ads = new SceneObject("AdsOtherPanel", ui);
        var adsRect = ads.AddComponent<UiRect>();
        ads.SetActive(false);
        gm.otherAds = ads;

        // The end panel over the bottle; its one button sets up the next or the repeated round.
        var status = new SceneObject("PanelStatus", ui);
        var statusBox = status.AddComponent<Panel>();
        statusBox.Color = new Color(22, 26, 52, 242);
        statusBox.CornerRadius = 0.4f;
        statusBox.Outline = PanelEdge;
        statusBox.OutlineWidth = 0.08f;
        gm.panelStatus = status;
        gm.textStatus = Text(status.Transform, "TextStatus", "", new Vector2(0, 1.5f), 1.0f, Headline, 7);
        var next = ButtonBox(status.Transform, "ButtonNext", new Vector2(0, -1.5f), new Vector2(4.4f, 1.6f), Go);
        next.AddComponent<Button>().Clicked += screen.ProcessWinAndLost;
        gm.textNext = Text(next.Transform, "TextNext", "", Vector2.Zero, 0.8f, Value, 4.4f);

        // The pause panel, over a shade that takes every click meant for what lies under it.
        var pausePanel = new SceneObject("PanelPause", ui);
        var shade = pausePanel.AddComponent<Panel>();
        shade.Color = new Color(4, 6, 14, 150);
        pausePanel.GetComponent<UiRect>()!.Size = new Vector2(10_000, 10_000);
        gm.panelPause = pausePanel;
        var pauseBox = new SceneObject("PausePanel", pausePanel.Transform);
        var pauseImage = pauseBox.AddComponent<UiImage>();
        pauseImage.Color = new Color(22, 26, 52, 245);
        pauseImage.CornerRadius = 0.4f;
        pauseImage.Outline = PanelEdge;
        pauseImage.OutlineWidth = 0.08f;
        Text(pauseBox.Transform, "TextPaused", "PAUSED", new Vector2(0, 2.75f), 0.95f, Headline, 7);
        MenuButton(pauseBox.Transform, "ButtonResume", "RESUME", 1.05f, Go).Clicked += screen.ResumeClick;
        MenuButton(pauseBox.Transform, "ButtonReplay", "REPLAY", -0.8f, Again).Clicked += screen.PauseReplayClick;
        MenuButton(pauseBox.Transform, "ButtonHome", "HOME", -2.65f, Leave).Clicked += screen.HomeClick;

        board.AddComponent(new BoardDecorator
        {
            levelPanel = levelPanel.GetComponent<UiRect>(),
            statusPanel = status.GetComponent<UiRect>(),
            pausePanel = pauseBox.GetComponent<UiRect>(),
            scorePanel = scorePanel.GetComponent<UiRect>(),
            movementPanel = movement.GetComponent<UiRect>(),
            rotationPanel = rotation.GetComponent<UiRect>(),
            adsOtherPanel = adsRect,
            clockPanel = clockPanel.GetComponent<UiRect>(),
            panelStatus = status,
            panelPause = pausePanel,
        });
        board.AddComponent<PauseKeys>();
    }

    private static SceneObject Box(Transform parent, string name, Color fill)
    {
        var obj = new SceneObject(name, parent);
        var img = obj.AddComponent<UiImage>();
        img.Color = fill;
        img.CornerRadius = 0.4f;
        img.Outline = PanelEdge;
        img.OutlineWidth = 0.06f;
        return obj;
    }

    private static SceneObject ButtonBox(Transform parent, string name, Vector2 at, Vector2 size, Color fill)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var img = obj.AddComponent<UiImage>();
        img.Color = fill;
        img.CornerRadius = 0.35f;
        img.Outline = Color.Lerp(fill, Color.White, 0.35f);
        img.OutlineWidth = 0.05f;
        img.RaycastTarget = true;
        obj.GetComponent<UiRect>()!.Size = size;
        return obj;
    }

    private static PressedButton Hold(Transform parent, string name, Vector2 at, Sprite? icon)
    {
        var obj = ButtonBox(parent, name, at, new Vector2(3, 3), MoveButton);
        Icon(obj.Transform, icon, 2.0f);
        var button = obj.AddComponent<PressedButton>();
        obj.AddComponent<PressTint>();
        return button;
    }

    private static Button MenuButton(Transform parent, string name, string text, float y, Color fill)
    {
        var obj = ButtonBox(parent, name, new Vector2(0, y), new Vector2(5, 1.5f), fill);
        Text(obj.Transform, "Text", text, Vector2.Zero, 0.7f, Value, 5);
        return obj.AddComponent<Button>();
    }

    private static void Icon(Transform parent, Sprite? sprite, float size)
    {
        var obj = new SceneObject("Icon", parent);
        var img = obj.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        obj.GetComponent<UiRect>()!.Size = new Vector2(size, size);
    }

    private static Label Text(Transform parent, string name, string text, Vector2 at, float size, Color color, float width)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        obj.GetComponent<UiRect>()!.Size = new Vector2(width, size * 1.4f);
        return label;
    }
}
