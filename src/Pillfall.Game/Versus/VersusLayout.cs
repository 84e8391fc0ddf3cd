using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;

namespace Pillfall.Game.Versus;

/// <summary>
/// Fits the match screen to the window: both bottles side by side with the texts above them and the gap between,
/// in world units, shown whole whichever side of the window is the tighter one (from 800 × 600 to 3840 × 2160,
/// and a tall 540 × 960).
/// </summary>
public sealed class VersusLayout : Component
{
    public const int Gap = 6;

    public int width = 8;
    public int height = 16;

    private Action<int, int>? _onResized;

    /// <summary>The laid-out area: both bottles and their walls, the next pills and the texts on top.</summary>
    public Vector2 Area => new(2 * width + Gap + 3, height + 9);

    /// <summary>Where the second bottle's cell (0, 0) stands.</summary>
    public Vector2 SecondBottle => new(width + Gap, 0);

    /// <summary>The middle of the laid-out area, where panels open.</summary>
    public Vector2 Centre => new(width + (Gap - 1) / 2f, (height + 5.5f) / 2f);

    protected override void OnEnable()
    {
        _onResized ??= (_, _) => Apply();
        Engine.Screen.Resized += _onResized;
    }

    protected override void OnDisable()
    {
        if (_onResized is not null) Engine.Screen.Resized -= _onResized;
    }

    protected override void Start() => Apply();

    public void Apply()
    {
        if (Engine.Scenes.MainCamera is not { } camera) return;
        var s = Engine.Screen;
        var ratio = (float)Math.Max(1, s.Width) / Math.Max(1, s.Height);
        var area = Area;
        camera.Transform.Position = new Vector3(Centre, -1);
        camera.OrthographicSize = MathF.Max(area.Y, area.X / ratio) / 2;
    }
}
