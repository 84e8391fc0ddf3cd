using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;

namespace Pillfall.Game.Feedback;

/// <summary>One pooled sprite of an effect: where it goes, how it grows and fades, and for how long.</summary>
internal struct Particle
{
    public SceneObject Object;
    public SpriteRenderer Renderer;
    public Vector2 Position;
    public Vector2 Velocity;
    public float Gravity;
    public float Age;
    public float Life;
    public float StartSize;
    public float EndSize;
    public Color Color;
    public bool Alive;
}
