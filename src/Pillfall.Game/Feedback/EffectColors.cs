using Pillfall.Engine.Graphics;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Feedback;

internal static class EffectColors
{
    public static readonly Color Warning = new(255, 70, 60);
    public static readonly Color Points = new(255, 240, 160);
    public static readonly Color Chain = new(140, 230, 255);

    public static Color Of(GameColor c) => c switch
    {
        GameColor.RED => new Color(255, 96, 96),
        GameColor.BLUE => new Color(96, 150, 255),
        _ => new Color(255, 222, 90),
    };
}
