using System.Numerics;
using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.Graphics;

/// <summary>Draws a sprite at its object's place; higher sorting orders draw on top.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>Size in world units with the object's scale applied.</summary>
    public Vector2 WorldSize
    {
        get
        {
            if (Sprite is null) return Vector2.Zero;
            var s = Transform.LossyScale;
            return Sprite.Size * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }
}
