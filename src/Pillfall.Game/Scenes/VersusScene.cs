/*
 * Builds the versus match from code: camera, a manager object, a world-space canvas, and for both
 * sides a bottle view with its labels. Control runs once through Build, which creates the
 * VersusManager first and then fills its slots with the views, labels and panels made afterwards.
 * The board size comes from VersusRound and goes to the layout, whose SecondBottle and Centre then
 * position the rest. PausePanel and ResultPanel both start from Window, add their texts and
 * buttons, and wire clicks to the manager's methods. Both return the shade, the parent of the box
 * they fill.
 */
using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Overlays;
using Pillfall.Game.Sound;
using Pillfall.Game.Versus;
using Pillfall.Game.Versus.Rules;
using static Pillfall.Game.Scenes.UiParts;

namespace Pillfall.Game.Scenes;

/// <summary>
/// The versus match: two bottles side by side in board units, each player's name, score and rounds won above
/// theirs, what is coming at each in the gap between, and the pause and result panels over the middle, all on
/// one world canvas that the layout's camera fits to the window.
/// </summary>
public static class VersusScene
{
    public const string Name = "VersusScene";

    private static readonly Color Background = new(14, 16, 32);
    private static readonly Color Go = new(54, 146, 92);
    private static readonly Color Again = new(58, 108, 196);
    private static readonly Color Leave = new(196, 116, 48);
    private static readonly Color Warn = new(255, 150, 120);

    public static void Build(Scene scene, EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameAudio.AddManager(engine);
        new SceneObject(engine, "Main Camera").AddComponent<Camera>().BackgroundColor = Background;

        var root = new SceneObject(engine, "VersusManager");
        var manager = root.AddComponent<VersusManager>();
        var layout = root.AddComponent<VersusLayout>();
        // One size feeds the layout, both bottle views and the label positions, so the frame and
        // what is drawn in it agree. The layout gets it before SecondBottle and Centre are read
        // below; keep that order.
        int w = VersusRound.Width, h = VersusRound.Height;
        layout.width = w;
        layout.height = h;

        var hud = new SceneObject(engine, "HUD");
        hud.AddComponent<Canvas>().Mode = CanvasMode.World;
        var ui = hud.Transform;
        // The index is the player's slot in each of the manager's arrays, so those need room for
        // two; object names count from 1, so slot 0 is "Bottle1".
        for (var i = 0; i < 2; i++)
        {
            var at = i == 0 ? Vector2.Zero : layout.SecondBottle;
            var bottle = new SceneObject(engine, "Bottle" + (i + 1));
            bottle.Transform.Position = new Vector3(at, 0);
            var view = bottle.AddComponent<BottleView>();
            view.Build(w, h);
            manager.bottles[i] = view;

            // Columns are centred on whole units from 0 to w - 1, so the middle is half of w - 1:
            // a width of 8 would give 3.5. Dividing by 2f keeps that half.
            var middle = at.X + (w - 1) / 2f;
            manager.names[i] = Text(ui, "Name" + (i + 1), "", new Vector2(middle, h + 6.2f), 1.0f, Headline, w + 1.5f);
            manager.names[i]!.Overflow = TextOverflow.Shrink;
            // Score and wins mirror each other about the middle: 1.5 units in from the first
            // column's centre, and w - 2.5, which is 1.5 in from the last column's.
            var score = Shrunk(Text(ui, "Score" + (i + 1), "0", new Vector2(at.X + 1.5f, h + 4.9f), 0.8f, Value, 4.5f));
            manager.scores[i] = score;
            manager.wins[i] = Shrunk(Text(ui, "Wins" + (i + 1), "", new Vector2(at.X + w - 2.5f, h + 4.9f), 0.7f, Caption, 4.5f));
            // Both players' lines share the gap's centre, so the index moves them apart
            // vertically: h - 1 for the first, h - 3 for the second.
            manager.incoming[i] = Shrunk(Text(ui, "Incoming" + (i + 1), "", new Vector2(layout.Centre.X, h - 1 - 2 * i), 0.55f, Warn, VersusLayout.Gap - 1.4f));
        }
        manager.roundText = Shrunk(Text(ui, "RoundText", "", new Vector2(layout.Centre.X, h + 6.2f), 0.6f, Caption, VersusLayout.Gap - 1f));
        manager.padText = Shrunk(Text(ui, "PadText", "", new Vector2(layout.Centre.X, 1), 0.45f, Caption, VersusLayout.Gap - 2.4f));
        // Spans both bottles and the gap, so it is centred on the whole board rather than on one
        // side.
        var banner = Text(ui, "Banner", "", new Vector2(layout.Centre.X, h / 2f), 1.3f, Headline, 2 * w + VersusLayout.Gap);
        banner.Overflow = TextOverflow.Shrink;
        banner.Shadow = new Color(0, 0, 0, 200);
        manager.bannerText = banner;

        manager.pausePanel = PausePanel(ui, manager, layout.Centre);
        manager.resultPanel = ResultPanel(ui, manager, layout.Centre);
    }

    /// <summary>
    /// Makes a shade with a box as its child and returns the box, for the caller to fill. The shade
    /// is reached through the box's parent, and that is what has to be switched to show or hide the
    /// whole panel.
    /// </summary>
    private static SceneObject Window(Transform ui, string name, Vector2 centre, Vector2 size)
    {
        var shade = Child(ui, name);
        var panel = shade.AddComponent<Panel>();
        panel.Color = new Color(4, 6, 14, 150);
        // Far larger than the board, so the shade needs no knowledge of the window's size or the
        // camera's fit.
        shade.GetComponent<UiRect>()!.Size = new Vector2(10_000, 10_000);
        var box = Child(shade.Transform, name + "Box");
        var image = box.AddComponent<UiImage>();
        image.Color = new Color(22, 26, 52, 245);
        image.CornerRadius = 0.4f;
        image.Outline = PanelEdge;
        image.OutlineWidth = 0.08f;
        image.RaycastTarget = true;
        box.Transform.Position = new Vector3(centre, 0);
        box.GetComponent<UiRect>()!.Size = size;
        return box;
    }

    // Pause stops both bottles; Escape, P or the pad's Start close it as they opened it.
    private static SceneObject PausePanel(Transform ui, VersusManager manager, Vector2 centre)
    {
        var box = Window(ui, "PanelPause", centre, new Vector2(8, 6.4f));
        Text(box.Transform, "TextPaused", "PAUSED", new Vector2(0, 2.1f), 0.95f, Headline, 7);
        var resume = MenuButton(box.Transform, "ButtonResume", "RESUME", 0.4f, Go);
        resume.Clicked += manager.ResumeClick;
        var home = MenuButton(box.Transform, "ButtonHome", "HOME", -1.6f, Leave);
        home.Clicked += manager.HomeClick;
        // Sits on the shade with the panel, not on the box, so it goes on and off with the object
        // returned below.
        var focus = box.Transform.Parent!.GameObject.AddComponent<RowFocus>();
        foreach (var b in new[] { resume, home })
        {
            var button = b;
            // Choosing a row calls the button's own Click, so the manager's method is named once,
            // where Clicked is wired.
            focus.Add(new MenuRow { Back = button.GetComponent<UiImage>()!, Choose = button.Click });
        }
        // Going back from pause means resuming, the same method the RESUME button calls.
        focus.Back = manager.ResumeClick;
        return box.Transform.Parent!.GameObject;
    }

    /// <summary>
    /// Built like the pause panel but with three choices and no Back action on its RowFocus. Its
    /// two texts start empty and are kept in the manager, which has to write the outcome into them.
    /// </summary>
    private static SceneObject ResultPanel(Transform ui, VersusManager manager, Vector2 centre)
    {
        var box = Window(ui, "PanelResult", centre, new Vector2(9, 10));
        manager.resultText = Text(box.Transform, "TextResult", "", new Vector2(0, 3.7f), 1.0f, Headline, 8.4f);
        manager.resultText.Overflow = TextOverflow.Shrink;
        manager.resultScore = Shrunk(Text(box.Transform, "TextResultScore", "", new Vector2(0, 2.5f), 0.9f, Value, 8));
        var rematch = MenuButton(box.Transform, "ButtonRematch", "REMATCH", 0.7f, Go);
        rematch.Clicked += manager.RematchClick;
        var setup = MenuButton(box.Transform, "ButtonSetup", "CHANGE SET-UP", -1.2f, Again);
        // The longest of the three: a wider button, so its text stays inside.
        setup.GetComponent<UiRect>()!.Size = new Vector2(6.6f, 1.5f);
        // The label has its own rectangle and must be widened with the button: 6.4 by 1.2 inside
        // 6.6 by 1.5 leaves 0.1 at each side. The lookup relies on the child being named "Text".
        // Buttons stand 1.9 apart, so a height of 1.5 leaves 0.4 between them.
        setup.Transform.Find("Text")!.GameObject.GetComponent<UiRect>()!.Size = new Vector2(6.4f, 1.2f);
        setup.Clicked += manager.SetupClick;
        var home = MenuButton(box.Transform, "ButtonHome", "HOME", -3.1f, Leave);
        home.Clicked += manager.HomeClick;
        var focus = box.Transform.Parent!.GameObject.AddComponent<RowFocus>();
        foreach (var b in new[] { rematch, setup, home })
        {
            var button = b;
            focus.Add(new MenuRow { Back = button.GetComponent<UiImage>()!, Choose = button.Click });
        }
        return box.Transform.Parent!.GameObject;
    }
}
