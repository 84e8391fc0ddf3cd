using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;

namespace Pillfall.Game.Effects;

/// <summary>Scales a background sprite to the screen once, when it starts.</summary>
public sealed class BGResize : Component
{
    public bool fillWidth;
    public bool fillHeight;

    protected override void Start()
    {
        var camera = Engine.Scenes.MainCamera;
        var sprite = GetComponent<SpriteRenderer>()?.Sprite;
        if (camera is null || sprite is null) return;
        var h = 2 * camera.OrthographicSize;
        var w = h / Math.Max(1, Engine.Screen.Height) * Engine.Screen.Width;
        var size = sprite.Size;
        if (fillWidth) Transform.LocalScale = new Vector3(w / size.X, w / size.X, 1);
        else if (fillHeight) Transform.LocalScale = new Vector3(h / size.Y, h / size.Y, 1);
        else Transform.LocalScale = new Vector3(w / size.X, h / size.Y, 1);
    }
}
