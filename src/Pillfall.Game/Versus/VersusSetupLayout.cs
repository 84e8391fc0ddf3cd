using Pillfall.Engine.Scenes;
using Pillfall.Game.Screens;

namespace Pillfall.Game.Versus;

/// <summary>Places the versus set-up in one centred column: the title, a row per choice, then START and BACK side by side.</summary>
public sealed class VersusSetupLayout : MenuLayout
{
    public SceneObject? title;
    public SceneObject[] rows = [];
    public SceneObject? start;
    public SceneObject? back;

    public override void Apply()
    {
        var size = Size;
        PlaceBackground();
        var column = MathF.Min(500, size.X - 40);
        var shown = rows;
        // Title 70 high, the rows, then START and BACK 100 high, 20 apart and 20 from the edges; the rows take what
        // is left, up to a comfortable 88 units each, and the whole column is centred.
        var step = MathF.Min(88, (size.Y - 40 - 70 - 100 - 40) / Math.Max(1, shown.Length));
        var total = 70 + 20 + step * shown.Length + 20 + 100;
        var top = total / 2;
        Put(title, 0, top - 35, column, 70);
        var y = top - 90 - step / 2;
        foreach (var row in shown)
        {
            Put(row, 0, y, column, step - 10);
            Put(row.Transform.Find("Caption")?.GameObject, -column / 4, 0, column / 2 - 20, step - 20);
            Put(row.Transform.Find("Value")?.GameObject, column / 4, 0, column / 2 - 20, step - 20);
            y -= step;
        }
        y = top - total + 50;
        var half = (column - 20) / 2;
        Put(start, -half / 2 - 10, y, half, 100);
        Put(back, half / 2 + 10, y, half, 100);
    }
}
