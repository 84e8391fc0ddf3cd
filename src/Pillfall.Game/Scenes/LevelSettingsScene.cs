/*
 * Builds the settings form and hands its slider, value label, toggles and start button to
 * LevelSettingsManager, and its rows to LevelSettingsLayout for placing. Slider and toggles each
 * sit inside a button row, so keyboard focus moves over rows and not over the small controls. Two
 * bindings are made here: pressing a speed row turns its toggle on, and Left or Right on the
 * slider row changes the level.
 */
using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Screens;

namespace Pillfall.Game.Scenes;

/// <summary>
/// The level settings: a whole-number slider from 0 to 600 for the virus level, three speed toggles in
/// one group (MID on at first), and start. Reached only through the Game:FirstScene setting.
/// </summary>
public static class LevelSettingsScene
{
    public const string Name = "LevelSettingsScene";

    public static void Build(Scene scene, EngineContext engine)
    {
        new SceneObject("Main Camera").AddComponent<Camera>().BackgroundColor = MenuArt.Night;
        var canvas = MenuParts.ScreenCanvas("SettingsCanvas");
        var ui = canvas.Transform;
        var manager = new SceneObject("LevelSettingsManager").AddComponent<LevelSettingsManager>();
        var layout = manager.AddComponent<LevelSettingsLayout>();
        MenuParts.Background(layout, canvas, 7);

        var title = MenuParts.Text(ui, "TextTitle", "LEVEL SETTINGS", 54, MenuArt.Headline);
        title.Shadow = Color.FromHex(0x000000, 140);
        layout.title = title.GameObject;

        // The slider's row is a button too, so the keyboard can reach it: Left and Right move the slider.
        var sliderRow = MenuParts.ColourButton(ui, "SliderRow", MenuArt.PanelFill, 24);
        At(MenuParts.Text(sliderRow.Transform, "Caption", "VIRUS LEVEL", 30, MenuArt.Caption, 300), -70, 40);
        // Shows "0" until it is written again; the manager gets this label together with the
        // slider.
        var value = MenuParts.Text(sliderRow.Transform, "TextVirusLevel", "0", 44, MenuArt.Value, 140);
        At(value, 160, 40);
        var slider = new SceneObject("SliderVirusLevel", sliderRow.Transform).AddComponent<Slider>();
        // The limits come from the manager, so the slider and the code that reads it share one
        // range.
        slider.Min = LevelSettingsManager.MinLevel;
        slider.Max = LevelSettingsManager.MaxLevel;
        slider.WholeNumbers = true;
        slider.Color = Color.FromHex(0x4AA8FF);
        slider.GameObject.GetComponent<UiRect>()!.Size = new Vector2(400, 40);
        At(slider, 0, -30);
        manager.sliderVirusLevel = slider;
        manager.textVirusLevel = value;
        layout.sliderRow = sliderRow.GameObject;

        var rows = new SceneObject[3];
        // Builds one speed row, stores its object in rows[i] for the layout and returns the toggle
        // for the manager. It writes to the captured array, so rows must be created before the
        // first call.
        Toggle Speed(int i, string name, string text, bool on)
        {
            var row = MenuParts.ColourButton(ui, name + "Row", MenuArt.PanelFill, 24);
            var label = MenuParts.Text(row.Transform, "Text", text, 34, MenuArt.Value, 300);
            label.Align = TextAlign.Left;
            At(label, -70, 0);
            var toggle = new SceneObject(name, row.Transform).AddComponent<Toggle>();
            toggle.GameObject.GetComponent<UiRect>()!.Size = new Vector2(100, 50);
            At(toggle, 170, 0);
            // Sets the starting state without raising the change event, so building the form does
            // not count as a choice by the player.
            toggle.SetIsOnWithoutNotify(on);
            // Pressing the row (by key, or beside the switch) picks that speed.
            row.Clicked += () => toggle.IsOn = true;
            rows[i] = row.GameObject;
            return toggle;
        }
        // The toggles are named Low, Mid and Hi but show the mode names EASY, HARD and HARDEST.
        // Just one of them starts on.
        manager.toggleLow = Speed(0, "ToggleLow", "EASY SPEED", false);
        manager.toggleMid = Speed(1, "ToggleMid", "HARD SPEED", true);
        manager.toggleHi = Speed(2, "ToggleHi", "HARDEST SPEED", false);
        layout.toggleRows = rows;

        var start = MenuParts.TextButton(ui, "ButtonStart", "START", MenuArt.Go, 56);
        manager.buttonStart = start;
        layout.start = start.GameObject;
        var hint = MenuParts.Text(ui, "Hint", "Enter starts    Esc goes home", 26, MenuArt.Caption);
        layout.hint = hint.GameObject;

        var focus = manager.AddComponent<MenuFocus>();
        focus.layers.Add(canvas.GameObject);
        // Enter is kept from pressing the focused row, because on this screen it starts the game,
        // as the hint says.
        focus.enterPresses = false;
        focus.Focus(sliderRow);
        focus.onEdge = key =>
        {
            // Edge keys matter only on the slider row; on the other rows they are ignored.
            if (!ReferenceEquals(focus.Focused, sliderRow)) return;
            // Holding either Shift moves ten levels at a time: from 40, Right gives 41 and
            // Shift+Right gives 50.
            var step = EngineContext.Current.Input.GetKey(Key.LeftShift) || EngineContext.Current.Input.GetKey(Key.RightShift) ? 10 : 1;
            if (key == Key.Left) slider.Value -= step;
            else if (key == Key.Right) slider.Value += step;
        };

        MenuParts.Fade(0.3f, withTitle: false);
    }

    private static T At<T>(T c, float x, float y) where T : Component
    {
        c.Transform.LocalPosition = new Vector3(x, y, 0);
        return c;
    }
}
