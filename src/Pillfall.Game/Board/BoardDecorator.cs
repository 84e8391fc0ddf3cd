using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Board;

/// <summary>
/// Lays out the game screen in board units (one cell, one unit): the bottle's pipe border with its neck
/// and the preview box, the camera that fits board, side panel and controls to the window, and the HUD
/// panels. A wide window puts the controls in side columns, a tall one under the board. The border is
/// made once; the camera and panels follow every resize.
/// </summary>
public sealed class BoardDecorator : Component, ResizeListener.UiResizedListener
{
    public enum Orientation
    {
        PORTRAIT = 0,
        LANDSCAPE = 1,
    }

    public int width;
    public int height;
    public int boardCenter;
    public ObjectTemplate? pipe;
    public ObjectTemplate? pipeCorner;
    public float paddingVertical = 1;
    public float rightSideUiWidth = 8;
    public float paddingHorizontal = 2;
    public float paddingButtons = 1;
    public UiRect? levelPanel;
    public UiRect? statusPanel;
    public UiRect? pausePanel;
    public UiRect? scorePanel;
    public UiRect? movementPanel;
    public UiRect? rotationPanel;
    public UiRect? adsOtherPanel;
    public UiRect? clockPanel;
    public SceneObject? panelStatus;
    public SceneObject? panelPause;
    public float cameraLeft;
    public float cameraRight;
    public float movementPanelWidth = 10;
    public float movementPanelHeight = 8;
    public float rotationPanelWidth = 5;
    public float rotationPanelHeight = 5;

    private bool _bordersMade;

    /// <summary>The width of the laid-out area (Wd), from the last camera set-up.</summary>
    public float LaidOutWidth { get; private set; }

    /// <summary>The height of the laid-out area (Ht), from the last camera set-up.</summary>
    public float LaidOutHeight { get; private set; }

    protected override void Awake()
    {
        Engine.Scenes.FindObjectOfType<ResizeListener>()?.AddListener(this);
        panelStatus?.SetActive(false);
        panelPause?.SetActive(false);
    }

    public void SetValues(int width, int height, ObjectTemplate? pipe, ObjectTemplate? pipeCorner)
    {
        this.width = width;
        this.height = height;
        this.pipe = pipe;
        this.pipeCorner = pipeCorner;
        boardCenter = width / 2;
        SetupPipeBorders();
        SetupUiAndCamera();
    }

    public void Setup()
    {
        SetupPipeBorders();
        SetupUiAndCamera();
    }

    public void OnUiResized() => SetupUiAndCamera();

    /// <summary>Window width over height; a window never reports a zero side, but a guard costs nothing.</summary>
    public float GetRatio()
    {
        var screen = Engine.Screen;
        return (float)Math.Max(1, screen.Width) / Math.Max(1, screen.Height);
    }

    public Orientation GetOrientation() => GetRatio() > 1 ? Orientation.LANDSCAPE : Orientation.PORTRAIT;

    // ---- The border ----

    /// <summary>The bottle (floor, walls, top with a four-column opening and its neck) and the preview box; once per scene.</summary>
    public void SetupPipeBorders()
    {
        if (_bordersMade || pipe is null || pipeCorner is null) return;
        _bordersMade = true;
        int w = width, h = height, c = boardCenter;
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
        Place(pipeCorner, -1, -1, 0);
        Place(pipeCorner, -1, h, 270);
        Place(pipeCorner, w, -1, 90);
        Place(pipeCorner, w, h, 180);
        Place(pipeCorner, c - 2, h, 90);
        Place(pipeCorner, c + 1, h, 0);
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
        Place(pipeCorner, w + 3, h - 4, 0);
        Place(pipeCorner, w + 3, h, 270);
        Place(pipeCorner, w + 8, h - 4, 90);
        Place(pipeCorner, w + 8, h, 180);

        // Dim cell slots behind the bottle and the preview box, so the empty board reads as a grid.
        Backdrop("Backdrop", new Vector2((w - 1) / 2f, (h - 1) / 2f), w, h);
        Backdrop("PreviewBackdrop", new Vector2(w + 5.5f, h - 2), 4, 3);
    }

    private static void Place(ObjectTemplate template, int x, int y, float angle) =>
        template.Instantiate(new Vector3(x, y, 0)).Transform.LocalRotationZ = angle;

    private void Backdrop(string name, Vector2 center, int cellsWide, int cellsHigh)
    {
        var obj = new SceneObject(Engine, name);
        obj.Transform.Position = new Vector3(center, 0);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = PipeArt.Backdrop(cellsWide, cellsHigh);
        r.SortingOrder = -10;
    }

    // ---- Camera and panels ----

    public void SetupUiAndCamera()
    {
        SetupCamera();
        PlaceHud();
        PlaceMovementButtons();
        PlaceRotationButtons();
    }

    /// <summary>Shows at least the laid-out area, whichever side of the window is the tighter one.</summary>
    public void SetupCamera()
    {
        var r = GetRatio();
        var landscape = GetOrientation() == Orientation.LANDSCAPE;
        var extraW = landscape ? movementPanelWidth + 4 * paddingButtons : 0;
        var extraH = landscape ? 0 : movementPanelHeight + 2 * paddingButtons;
        var wd = extraW + 2 * paddingHorizontal + rightSideUiWidth + width;
        var ht = extraH + 2 * paddingVertical + height + 8;
        LaidOutWidth = wd;
        LaidOutHeight = ht;

        var position = new Vector3((width + rightSideUiWidth) / 2 - 0.5f, ht / 2 - extraH - 2, -1);
        var shown = landscape ? MathF.Max(wd, SideColumnsWidth(position.X)) : wd;
        if (Engine.Scenes.MainCamera is { } camera)
        {
            camera.Transform.Position = position;
            camera.OrthographicSize = MathF.Max(shown / r, ht) / 2;
        }
        cameraLeft = position.X - wd / 2;
        cameraRight = position.X + wd / 2;
    }

    // A wide window puts each control panel against its edge. Just past square the laid-out width leaves the
    // left column narrower than the move controls, which then cover the bottle's wall; the view widens until
    // the move panel clears the wall and the rotate panel the preview box and level panel, a padding apart.
    private float SideColumnsWidth(float cameraX)
    {
        const float bottleLeft = -1.5f;
        var sideRight = width + 8.5f;
        var left = cameraX - bottleLeft + paddingButtons + movementPanelWidth;
        var right = sideRight + paddingButtons + (movementPanelWidth + rotationPanelWidth) / 2 - cameraX;
        return 2 * MathF.Max(left, right);
    }

    public void PlaceHud()
    {
        PlaceLevelPanel();
        PlaceScorePanel();
        PlaceStatusPanel();
        PlacePausePanel();
        PlaceAdsPanel();
    }

    public void PlaceButtons()
    {
        PlaceMovementButtons();
        PlaceRotationButtons();
    }

    public void PlaceLevelPanel() =>
        Put(levelPanel, new Vector2(width + 5.5f, ((height - 4) - 2.5f) / 2), new Vector2(6, height - 4));

    public void PlaceScorePanel()
    {
        var s = 2 * paddingHorizontal + rightSideUiWidth + width;
        var at = new Vector2(s / 2 - 2.5f, height + 3.8f);
        Put(scorePanel, at, new Vector2(s - 2 * paddingButtons, 4));
        Put(clockPanel, at + new Vector2(0, 2.5f), new Vector2(3, 1));
    }

    public void PlaceStatusPanel() => Put(statusPanel, new Vector2(width / 2 - 0.5f, height / 2), new Vector2(width - 1, 8));

    public void PlacePausePanel() => Put(pausePanel, new Vector2(width / 2 - 0.5f, height / 2), new Vector2(width - 1, 8));

    public void PlaceAdsPanel() => Put(adsOtherPanel, new Vector2(width / 2 - 0.5f, width + height / 2 - 1), new Vector2(4, 4));

    public void PlaceMovementButtons()
    {
        var at = GetOrientation() == Orientation.LANDSCAPE
            ? new Vector2(CameraX - HalfViewWidth + movementPanelWidth / 2, CameraY)
            : new Vector2(cameraLeft + movementPanelWidth / 2 + paddingButtons, 2 * paddingButtons - movementPanelHeight);
        Put(movementPanel, at, new Vector2(movementPanelWidth, movementPanelHeight));
    }

    public void PlaceRotationButtons()
    {
        var at = GetOrientation() == Orientation.LANDSCAPE
            ? new Vector2(CameraX + HalfViewWidth - movementPanelWidth / 2, CameraY)
            : new Vector2(cameraRight - (rotationPanelWidth / 2 + paddingButtons), -1.5f * paddingButtons - rotationPanelHeight);
        Put(rotationPanel, at, new Vector2(rotationPanelWidth, rotationPanelHeight));
    }

    // The camera as it stands (h × r is half the visible width); without one, the centre of the laid-out area.
    private float CameraX => Engine.Scenes.MainCamera?.Transform.Position.X ?? (cameraLeft + cameraRight) / 2;

    private float CameraY => Engine.Scenes.MainCamera?.Transform.Position.Y ?? 0;

    private float HalfViewWidth => (Engine.Scenes.MainCamera?.OrthographicSize ?? LaidOutHeight / 2) * GetRatio();

    private static void Put(UiRect? panel, Vector2 at, Vector2 size)
    {
        if (panel is null) return;
        panel.Transform.Position = new Vector3(at, 0);
        panel.Size = size;
    }
}
