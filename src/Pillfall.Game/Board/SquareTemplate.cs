using System.Numerics;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Board;

/// <summary>
/// A piece template with its colour readable before anything is made: virus placement picks a
/// template and tests its colour first, and makes the virus only when the colour fits.
/// </summary>
public sealed class SquareTemplate
{
    public SquareTemplate(GameColor color, ObjectTemplate template)
    {
        Color = color;
        Template = template ?? throw new ArgumentNullException(nameof(template));
    }

    public GameColor Color { get; }
    public ObjectTemplate Template { get; }

    /// <summary>Makes the piece at a position (world units, no rotation) and returns its piece component.</summary>
    public T Instantiate<T>(Vector3 position, Transform? parent = null) where T : Square
    {
        var obj = Template.Instantiate(position, parent);
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"template '{Template.Name}' makes no {typeof(T).Name}");
    }
}
