using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;

namespace Pillfall.Game.Screens;

/// <summary>Places the level settings in one centred column: title, the level line with its slider, the three speeds, start.</summary>
public sealed class LevelSettingsLayout : MenuLayout
{
    public SceneObject? title;
    public SceneObject? sliderRow;
    public SceneObject[] toggleRows = [];
    public SceneObject? start;
    public SceneObject? hint;

    public override void Apply()
    {
        var size = Size;
        PlaceBackground();
        var column = MathF.Min(480, size.X - 40);
        var y = MathF.Min(size.Y / 2 - 90, 380);
        Put(title, 0, y, column, 80);
        y -= 150;
        Put(sliderRow, 0, y, column, 150);
        y -= 140;
        foreach (var row in toggleRows)
        {
            Put(row, 0, y, column, 84);
            y -= 100;
        }
        y -= 40;
        Put(start, 0, y, MathF.Min(360, column), 120);
        Put(hint, 0, y - 100, column, 40);
    }
}
