/*
 * Builds the set-up menu and connects it to a VersusSetupManager, which owns the choices and
 * receives every change. The local function Row makes one line, registers it with the RowFocus and
 * the row list, and returns its value label for the manager to write into. The layout then
 * receives the title, the finished row list and the two buttons, and is what positions them. The
 * order of the Row calls is therefore the order in both the focus and the layout.
 */
using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Overlays;
using Pillfall.Game.Screens;
using Pillfall.Game.Sound;
using Pillfall.Game.Versus;

namespace Pillfall.Game.Scenes;

/// <summary>
/// The versus set-up screen: a row for each choice (its name on the left, its value on the right), START and BACK.
/// The rows are walked with Up and Down (arrows, d-pad, stick), changed with Left and Right or a press, and
/// clicked with the mouse.
/// </summary>
public static class VersusSetupScene
{
    /// <summary>
    /// Shares the manager's constant, which the home screen passes to LoadScene, so the two names
    /// cannot drift apart.
    /// </summary>
    public const string Name = VersusManager.SetupScene;

    public static void Build(Scene scene, EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameAudio.AddManager(engine);
        new SceneObject("Main Camera").AddComponent<Camera>().BackgroundColor = MenuArt.Night;
        var canvas = MenuParts.ScreenCanvas("VersusSetupCanvas");
        var ui = canvas.Transform;
        var manager = new SceneObject("VersusSetupManager").AddComponent<VersusSetupManager>();
        var layout = manager.AddComponent<VersusSetupLayout>();
        MenuParts.Background(layout, canvas, 7);

        var title = MenuParts.Text(ui, "TextTitle", "VERSUS", 60, MenuArt.Headline);
        title.Shadow = Color.FromHex(0x000000, 140);
        layout.title = title.GameObject;

        // Created before Row is first called, since the local function adds to both the focus and
        // the list.
        var focus = canvas.GameObject.AddComponent<RowFocus>();
        var rows = new List<SceneObject>();
        Label Row(string name, string caption, Action<int> change)
        {
            var row = MenuParts.ColourButton(ui, name, MenuArt.PanelFill, 20);
            var c = MenuParts.Text(row.Transform, "Caption", caption, 30, MenuArt.Caption, 240);
            c.Align = TextAlign.Left;
            c.Overflow = TextOverflow.Shrink;
            var v = MenuParts.Text(row.Transform, "Value", "", 34, MenuArt.Value, 240);
            v.Align = TextAlign.Right;
            v.Overflow = TextOverflow.Shrink;
            // A click or a choose steps forward by one, while Adjust passes on whatever step it is
            // given, so going backwards is possible through Adjust.
            row.Clicked += () => change(1);
            focus.Add(new MenuRow { Back = row.GetComponent<UiImage>()!, Choose = () => change(1), Adjust = change });
            rows.Add(row.GameObject);
            return v;
        }
        manager.players = Row("RowPlayers", "PLAYERS", manager.ChangePlayers);
        // The lambdas fix the player's index, 0 or 1, which must match the array slot being
        // filled; captions and object names count from 1.
        manager.strengths[0] = Row("RowPlayer1", "PLAYER 1", by => manager.ChangeStrength(0, by));
        manager.levels[0] = Row("RowLevel1", "P1 LEVEL", by => manager.ChangeLevel(0, by));
        manager.speeds[0] = Row("RowSpeed1", "P1 SPEED", by => manager.ChangeSpeed(0, by));
        manager.strengths[1] = Row("RowPlayer2", "PLAYER 2", by => manager.ChangeStrength(1, by));
        manager.levels[1] = Row("RowLevel2", "P2 LEVEL", by => manager.ChangeLevel(1, by));
        manager.speeds[1] = Row("RowSpeed2", "P2 SPEED", by => manager.ChangeSpeed(1, by));
        manager.rounds = Row("RowRounds", "ROUNDS", manager.ChangeRounds);
        // An array copy of the eight rows so far: a Row call placed after this would be walked by
        // the focus but missing from the layout.
        layout.rows = rows.ToArray();

        var start = MenuParts.TextButton(ui, "ButtonStart", "START", MenuArt.Go, 48);
        start.Clicked += manager.StartClick;
        // START and BACK join the focus after the rows, so they come last in it. They stay out of
        // the row list and have no Adjust, having no value to change.
        focus.Add(new MenuRow { Back = start.GetComponent<UiImage>()!, Choose = manager.StartClick });
        var back = MenuParts.TextButton(ui, "ButtonBack", "BACK", MenuArt.Leave, 48);
        back.Clicked += manager.HomeClick;
        focus.Add(new MenuRow { Back = back.GetComponent<UiImage>()!, Choose = manager.HomeClick });
        layout.start = start.GameObject;
        layout.back = back.GameObject;

        MenuParts.Fade(0.3f, withTitle: false);
    }
}
