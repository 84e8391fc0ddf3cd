using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Art;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Board;

/// <summary>
/// The board's object templates: one virus and one pill half per colour, the pill, and the two border
/// pieces. Their sprites come from the art registered in the engine's resources.
/// </summary>
public static class BoardTemplates
{
    public const int BorderOrder = 0;
    public const int PieceOrder = 5;

    public static SquareTemplate[] Viruses(ImageResources art) => Array.ConvertAll(PieceArt.Colors, c => Virus(art, c));

    public static SquareTemplate[] Halves(ImageResources art) => Array.ConvertAll(PieceArt.Colors, c => Half(art, c));

    public static SquareTemplate Virus(ImageResources art, GameColor color)
    {
        var release = Sprite(art, PieceArt.VirusPath(color));
        var test = Sprite(art, PieceArt.VirusTestPath(color));
        return new SquareTemplate(color, new ObjectTemplate("Virus" + color, obj =>
        {
            obj.AddComponent<SpriteRenderer>().SortingOrder = PieceOrder;
            obj.AddComponent(new Virus { gameColor = color, spriteRelease = release, spriteTest = test });
            obj.AddComponent<IdleWobble>();
        }));
    }

    public static SquareTemplate Half(ImageResources art, GameColor color)
    {
        var release = Sprite(art, PieceArt.HalfPath(color));
        var test = Sprite(art, PieceArt.HalfTestPath(color));
        var single = Sprite(art, PieceArt.SinglePath(color));
        var singleTest = Sprite(art, PieceArt.SingleTestPath(color));
        return new SquareTemplate(color, new ObjectTemplate("PillPart" + color, obj =>
        {
            obj.AddComponent<SpriteRenderer>().SortingOrder = PieceOrder;
            obj.AddComponent(new PillPart
            {
                gameColor = color,
                spriteRelease = release,
                spriteTest = test,
                singlePillSpriteRelease = single,
                singlePillSpriteTest = singleTest,
            });
        }));
    }

    public static ObjectTemplate Pill(SquareTemplate[] halves) =>
        new("PillHolder", obj => obj.AddComponent(new PillHolder { pillParts = halves }));

    public static ObjectTemplate Pipe(ImageResources art) => Border("Pipe", Sprite(art, PipeArt.PipePath));

    public static ObjectTemplate PipeCorner(ImageResources art) => Border("PipeCorner", Sprite(art, PipeArt.CornerPath));

    private static ObjectTemplate Border(string name, Sprite sprite) => new(name, obj =>
    {
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = BorderOrder;
    });

    private static Sprite Sprite(ImageResources art, string path) =>
        art.Load(path) ?? throw new InvalidOperationException($"the art '{path}' is not registered");
}
