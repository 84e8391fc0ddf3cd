/*
 * Builds the level-select screen in one pass, making the objects in code and handing them to the
 * components that run them. LevelManager receives the texts, tiles and arrows and handles the
 * clicks, while LevelLayout, on the same object, receives what it has to place. Both must exist
 * before the widgets, because each widget is assigned to them or bound to their handlers as soon
 * as it is made. Keyboard focus and the opening fade come last, over the finished canvas.
 */
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Screens;
using Pillfall.Game.Sound;

namespace Pillfall.Game.Scenes;

/// <summary>The level list: twenty level tiles, the page arrows, the home button, the mode's title and the page line.</summary>
public static class LevelScene
{
    public const string Name = "LevelScene";

    public static void Build(Scene scene, EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var art = engine.Resources;
        new SceneObject("Main Camera").AddComponent<Camera>().BackgroundColor = MenuArt.Night;
        GameAudio.AddManager(engine);

        var canvas = MenuParts.ScreenCanvas("LevelCanvas");
        var ui = canvas.Transform;
        var manager = new SceneObject("LevelManager").AddComponent<LevelManager>();
        var layout = manager.AddComponent<LevelLayout>();
        MenuParts.Background(layout, canvas, 9);

        var title = MenuParts.Text(ui, "TextTitle", "SELECT LEVEL", 56, MenuArt.Headline);
        title.Shadow = Color.FromHex(0x000000, 140);
        manager.textTitle = title;
        layout.title = title.GameObject;
        // Starts empty; the manager gets the label to write to, the layout only its object.
        var page = MenuParts.Text(ui, "TextPage", "", 32, MenuArt.Caption);
        manager.textPage = page;
        layout.page = page.GameObject;

        var home = MenuParts.IconButton(ui, "ButtonHome", art.Load(MenuArt.Home), MenuArt.Leave);
        home.Clicked += manager.OnHomeClick;
        layout.home = home.GameObject;

        // The manager and the layout are given this same array, so a tile's index means the same
        // tile to both.
        var tiles = new ButtonLevel[LevelManager.NUMBER_LEVEL_IN_PAGE];
        for (var i = 0; i < tiles.Length; i++)
        {
            var obj = new SceneObject("ButtonLevel" + i, ui);
            var image = obj.AddComponent<UiImage>();
            image.Color = new Color(226, 228, 240);
            image.RaycastTarget = true;
            var tile = obj.AddComponent<ButtonLevel>();
            tile.imageLevel = image;
            tile.sp_level_on = art.Load(MenuArt.LevelOn);
            tile.sp_level_off = art.Load(MenuArt.LevelOff);
            // Reads the field set just above, so it must follow that assignment; the tile shows
            // the off picture from the start.
            image.Sprite = tile.sp_level_off;
            var label = MenuParts.Text(obj.Transform, "TextLevel", "", 40, Color.White);
            label.Shadow = Color.FromHex(0x000000, 110);
            // A level number is never cut: one of six digits draws smaller instead.
            label.Overflow = TextOverflow.Shrink;
            tile.textLevel = label;
            // The tile variable is declared inside the loop, so each button calls its own tile's
            // handler.
            obj.AddComponent<Button>().Clicked += tile.OnClickButton;
            tiles[i] = tile;
        }
        manager.buttonLevels = tiles;
        layout.tiles = tiles;

        var left = MenuParts.IconButton(ui, "ButtonLeft", art.Load(ControlArt.Left), MenuArt.Again);
        left.Clicked += manager.OnLeftClick;
        var right = MenuParts.IconButton(ui, "ButtonRight", art.Load(ControlArt.Right), MenuArt.Again);
        right.Clicked += manager.OnRightClick;
        manager.buttonLeft = left;
        manager.buttonRight = right;
        layout.left = left.GameObject;
        layout.right = right.GameObject;

        var focus = manager.AddComponent<MenuFocus>();
        focus.layers.Add(canvas.GameObject);
        var keys = manager.AddComponent<LevelKeys>();
        keys.levels = manager;
        // The keys share the focus object whose only layer here is the canvas holding the tiles
        // and buttons.
        keys.focus = focus;

        MenuParts.Fade(0.3f, withTitle: false);
    }
}
