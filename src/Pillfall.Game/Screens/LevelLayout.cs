using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;

namespace Pillfall.Game.Screens;

/// <summary>
/// Places the level list: the mode's title and the page line at the top with the home button beside them,
/// the twenty tiles in five columns and four rows, and the page arrows under the tiles in a tall window
/// or beside them in a wide one.
/// </summary>
public sealed class LevelLayout : MenuLayout
{
    public const int Columns = 5;
    public const int Rows = 4;

    public SceneObject? title;
    public SceneObject? page;
    public SceneObject? home;
    public ButtonLevel[] tiles = [];
    public SceneObject? left;
    public SceneObject? right;

    public override void Apply()
    {
        var size = Size;
        float w = size.X, h = size.Y;
        PlaceBackground();

        var top = h / 2;
        var wide = IsWide;
        Put(home, -w / 2 + 70, top - 70, 100, 100);
        Put(home?.Transform.Find("Icon")?.GameObject, 0, 0, 64, 64);
        // A narrow window has no room for the title beside the home button: it goes under it.
        var header = wide ? 180f : 250f;
        var titleY = wide ? top - 70 : top - 160;
        Put(title, 0, titleY, w - 40, 80);
        Put(page, 0, titleY - 62, w - 40, 44);

        // Room left for the grid once the header and the arrows have theirs.
        var arrow = wide ? 150f : 120f;
        var availW = wide ? w - 2 * (arrow + 60) : w - 40;
        var availH = wide ? h - header - 40 : h - header - arrow - 60;
        const float gapShare = 0.14f;
        var cell = MathF.Min(availW / (Columns + (Columns - 1) * gapShare), availH / (Rows + (Rows - 1) * gapShare));
        cell = MathF.Min(cell, 170);
        var gap = cell * gapShare;
        var gridW = Columns * cell + (Columns - 1) * gap;
        var gridH = Rows * cell + (Rows - 1) * gap;
        var gridY = wide ? -70 : (arrow + 60 - header) / 2f;
        for (var i = 0; i < tiles.Length; i++)
        {
            int col = i % Columns, row = i / Columns;
            var x = -gridW / 2 + cell / 2 + col * (cell + gap);
            var y = gridY + gridH / 2 - cell / 2 - row * (cell + gap);
            Put(tiles[i], x, y, cell, cell);
            Put(tiles[i].textLevel, 0, 0, cell, cell * 0.5f);
            if (tiles[i].textLevel is { } label) label.FontSize = cell * 0.4f;
            tiles[i].PlaceText();
        }
        if (wide)
        {
            Put(left, -gridW / 2 - arrow / 2 - 50, gridY, arrow, arrow);
            Put(right, gridW / 2 + arrow / 2 + 50, gridY, arrow, arrow);
        }
        else
        {
            var y = gridY - gridH / 2 - 30 - arrow / 2;
            Put(left, -gridW / 4, y, arrow * 1.3f, arrow);
            Put(right, gridW / 4, y, arrow * 1.3f, arrow);
        }
        Put(left?.Transform.Find("Icon")?.GameObject, 0, 0, arrow * 0.6f, arrow * 0.6f);
        Put(right?.Transform.Find("Icon")?.GameObject, 0, 0, arrow * 0.6f, arrow * 0.6f);
    }
}
