using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Board;

namespace Pillfall.Game.Scenes;

/// <summary>
/// The game scene: the bottle with its border and preview box, the board controller with its templates,
/// the score, level and virus texts and the end panel, all in board units (one cell, one unit).
/// </summary>
public static class GameScene
{
    public const string Name = "GameScene";

    private static readonly Color Background = new(14, 16, 32);
    private static readonly Color PanelFill = new(28, 32, 62, 230);
    private static readonly Color PanelEdge = new(96, 110, 170);
    private static readonly Color Caption = new(150, 162, 210);
    private static readonly Color Value = new(246, 246, 255);

    public static void Build(Scene scene)
    {
        var engine = EngineContext.Current;
        var art = engine.Resources;
        Pillfall.Game.Sound.GameAudio.AddManager(engine);

        var board = new SceneObject("GameManager");
        var gm = board.AddComponent<GameManager>();
        var w = gm.width;
        var h = gm.height;

        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Background;
        FitCamera(camera, w, h);
        KeepFitted(engine, camera, w, h);

        Backdrop("Backdrop", new Vector2((w - 1) / 2f, (h - 1) / 2f), w, h);
        Backdrop("PreviewBackdrop", new Vector2(w + 5.5f, h - 2), 4, 3);

        gm.pipe = BoardTemplates.Pipe(art);
        gm.pipeCorner = BoardTemplates.PipeCorner(art);
        gm.viruses = BoardTemplates.Viruses(art);
        gm.pillHolder = BoardTemplates.Pill(BoardTemplates.Halves(art));
        BuildBorder(w, h, gm.pipe, gm.pipeCorner);

        var hud = new SceneObject("HUD");
        hud.AddComponent<Canvas>().Mode = CanvasMode.World;

        // Score and best along the top, as the full game screen has them.
        var s = 2 * 2 + 8 + w;
        var scorePanel = Box(hud.Transform, "ScorePanel", new Vector2(s / 2f - 2.5f, h + 3.8f), new Vector2(s - 2, 3.4f));
        Text(scorePanel, "ScoreCaption", "SCORE", new Vector2(-4.5f, 0.75f), 0.7f, Caption);
        gm.textScore = Text(scorePanel, "TextScore", "0", new Vector2(-4.5f, -0.45f), 1.1f, Value);
        Text(scorePanel, "TopCaption", "TOP", new Vector2(4.5f, 0.75f), 0.7f, Caption);
        gm.textTop = Text(scorePanel, "TextTop", "0", new Vector2(4.5f, -0.45f), 1.1f, Value);
        gm.textClock = Text(hud.Transform, "TextClock", "0s", new Vector2(s / 2f - 2.5f, h + 6.3f), 0.8f, Caption);

        // Level and viruses left in the side panel under the preview box.
        var side = Box(hud.Transform, "LevelPanel", new Vector2(w + 5.5f, ((h - 4) - 2.5f) / 2), new Vector2(6, h - 4));
        var top = (h - 4) / 2f;
        Text(side, "LevelCaption", "LEVEL", new Vector2(0, top - 1.2f), 0.7f, Caption);
        gm.textLevel = Text(side, "TextLevel", "1", new Vector2(0, top - 2.4f), 1.2f, Value);
        Text(side, "VirusCaption", "VIRUS", new Vector2(0, top - 4.2f), 0.7f, Caption);
        gm.textVirus = Text(side, "TextVirus", "0", new Vector2(0, top - 5.4f), 1.2f, Value);
        Text(side, "Keys", "Arrows move\nZ / X turn", new Vector2(0, -top + 1.6f), 0.5f, Caption);

        // The end panel over the bottle; its one button sets up the next or the repeated round.
        var status = new SceneObject("PanelStatus", hud.Transform);
        status.Transform.LocalPosition = new Vector3(w / 2f - 0.5f, h / 2f, 0);
        var statusPanel = status.AddComponent<Panel>();
        statusPanel.Color = new Color(22, 26, 52, 240);
        statusPanel.CornerRadius = 0.4f;
        statusPanel.Outline = PanelEdge;
        statusPanel.OutlineWidth = 0.08f;
        status.GetComponent<UiRect>()!.Size = new Vector2(w - 1, 8);
        gm.panelStatus = status;
        gm.textStatus = Text(status.Transform, "TextStatus", "", new Vector2(0, 1.6f), 1.0f, Value);
        var next = new SceneObject("ButtonNext", status.Transform);
        next.Transform.LocalPosition = new Vector3(0, -1.6f, 0);
        var nextImage = next.AddComponent<UiImage>();
        nextImage.Color = new Color(64, 150, 96);
        nextImage.CornerRadius = 0.35f;
        next.GetComponent<UiRect>()!.Size = new Vector2(4, 1.6f);
        next.AddComponent<Button>().Clicked += gm.ProcessWinAndLost;
        gm.textNext = Text(next.Transform, "TextNext", "", Vector2.Zero, 0.8f, Value);
        status.SetActive(false);
    }

    /// <summary>The bottle (floor, walls, the top with its four-column neck) and the preview box, in pipe pieces.</summary>
    public static void BuildBorder(int w, int h, ObjectTemplate pipe, ObjectTemplate corner)
    {
        var c = w / 2;
        for (var x = 0; x < w; x++)
        {
            Place(pipe, x, -1, 90);
            if (x < c - 2 || x > c + 1) Place(pipe, x, h, 270);
        }
        for (var y = 0; y < h; y++)
        {
            Place(pipe, -1, y, 0);
            Place(pipe, w, y, 180);
        }
        Place(corner, -1, -1, 0);
        Place(corner, -1, h, 270);
        Place(corner, w, -1, 90);
        Place(corner, w, h, 180);
        Place(corner, c - 2, h, 90);
        Place(corner, c + 1, h, 0);
        Place(pipe, c - 2, h + 1, 0);
        Place(pipe, c + 1, h + 1, 0);

        for (var y = h - 3; y <= h - 1; y++)
        {
            Place(pipe, w + 3, y, 0);
            Place(pipe, w + 8, y, 180);
        }
        for (var x = w + 4; x <= w + 7; x++)
        {
            Place(pipe, x, h - 4, 90);
            Place(pipe, x, h, 270);
        }
        Place(corner, w + 3, h - 4, 0);
        Place(corner, w + 3, h, 270);
        Place(corner, w + 8, h - 4, 90);
        Place(corner, w + 8, h, 180);
    }

    private static void Place(ObjectTemplate template, int x, int y, float angle) =>
        template.Instantiate(new Vector3(x, y, 0)).Transform.LocalRotationZ = angle;

    // The board with its border and the side area, fitted to the window whichever way it is turned.
    private static void FitCamera(Camera camera, int w, int h)
    {
        const float paddingHorizontal = 2, paddingVertical = 1, rightSideUiWidth = 8;
        var screen = camera.Engine.Screen;
        var r = (float)screen.Width / screen.Height;
        var wd = 2 * paddingHorizontal + rightSideUiWidth + w;
        var ht = 2 * paddingVertical + h + 8;
        camera.Transform.Position = new Vector3((w + rightSideUiWidth) / 2 - 0.5f, ht / 2 - 2, -1);
        camera.OrthographicSize = MathF.Max(wd / r, ht) / 2;
    }

    private static void KeepFitted(EngineContext engine, Camera camera, int w, int h)
    {
        void OnResized(int width, int height)
        {
            if (!camera.Exists)
            {
                engine.Screen.Resized -= OnResized;
                return;
            }
            FitCamera(camera, w, h);
        }
        engine.Screen.Resized += OnResized;
    }

    private static void Backdrop(string name, Vector2 center, int cellsWide, int cellsHigh)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(center, 0);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Art.PipeArt.Backdrop(cellsWide, cellsHigh);
        r.SortingOrder = -10;
    }

    private static Transform Box(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var img = obj.AddComponent<UiImage>();
        img.Color = PanelFill;
        img.CornerRadius = 0.4f;
        img.Outline = PanelEdge;
        img.OutlineWidth = 0.06f;
        obj.GetComponent<UiRect>()!.Size = size;
        return obj.Transform;
    }

    private static Label Text(Transform parent, string name, string text, Vector2 at, float size, Color color)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        obj.GetComponent<UiRect>()!.Size = new Vector2(6, size * 1.4f);
        return label;
    }
}
