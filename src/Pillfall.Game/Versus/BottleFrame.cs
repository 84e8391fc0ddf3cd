using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Art;
using Pillfall.Game.Board;

namespace Pillfall.Game.Versus;

/// <summary>
/// A versus bottle's border, with the board's pipe art: floor, walls, the top with its four-column opening and
/// the neck, and the dim cell slots behind. No preview box at the side: the next pill waits above the neck, so two
/// bottles fit side by side.
/// </summary>
public static class BottleFrame
{
    public static void Build(EngineContext engine, Transform parent, int w, int h)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var art = engine.Resources;
        var pipe = BoardTemplates.Pipe(art);
        var corner = BoardTemplates.PipeCorner(art);
        var c = w / 2;
        for (var x = 0; x < w; x++)
        {
            Place(pipe, parent, x, -1, 90);
            if (x < c - 2 || x > c + 1) Place(pipe, parent, x, h, 270);
        }
        for (var y = 0; y < h; y++)
        {
            Place(pipe, parent, -1, y, 0);
            Place(pipe, parent, w, y, 180);
        }
        Place(corner, parent, -1, -1, 0);
        Place(corner, parent, -1, h, 270);
        Place(corner, parent, w, -1, 90);
        Place(corner, parent, w, h, 180);
        Place(corner, parent, c - 2, h, 90);
        Place(corner, parent, c + 1, h, 0);
        Place(pipe, parent, c - 2, h + 1, 0);
        Place(pipe, parent, c + 1, h + 1, 0);

        var backdrop = new SceneObject(engine, "Backdrop", parent);
        backdrop.Transform.LocalPosition = new Vector3((w - 1) / 2f, (h - 1) / 2f, 0);
        var r = backdrop.AddComponent<SpriteRenderer>();
        r.Sprite = PipeArt.Backdrop(w, h);
        r.SortingOrder = -10;
    }

    private static void Place(ObjectTemplate template, Transform parent, int x, int y, float angle)
    {
        var obj = template.Instantiate(parent);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        obj.Transform.LocalRotationZ = angle;
    }
}
