using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Art;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Sound;

namespace Pillfall.Game.Feedback;

/// <summary>
/// When the settled pile comes within <see cref="RowsBelowNeck"/> rows of the bottle's neck, the bottle's walls glow
/// red in a pulse and the warning sound plays once; the glow goes when the pile falls back. It reads the grid and
/// never changes it.
/// </summary>
public sealed class PileWarning : Component
{
    public const int RowsBelowNeck = 4;
    public const float PulseHz = 2.5f;

    private GameManager? _board;
    private SceneObject? _glow;
    private SpriteRenderer? _renderer;
    private float _phase;

    public bool Warning { get; private set; }

    protected override void Start() => _board = GetComponent<GameManager>();

    protected override void Update()
    {
        if (_board?.grid is not { } grid) return;
        var near = _board.gameRunning && PileTop(grid) >= _board.height - RowsBelowNeck;
        if (near != Warning)
        {
            Warning = near;
            if (near) SoundManager.Instance.PlaySound(SoundEffects.Warning);
            Glow().SetActive(near);
            _phase = 0;
        }
        if (!Warning || _renderer is null) return;
        _phase += Engine.Clock.DeltaTime;
        var pulse = 0.5f + 0.5f * MathF.Sin(_phase * PulseHz * 2 * MathF.PI);
        _renderer.Color = EffectColors.Warning.WithAlpha((byte)(90 + 150 * pulse));
    }

    /// <summary>The highest row holding a settled piece, or -1 on an empty board.</summary>
    public static int PileTop(Square?[,] grid)
    {
        for (var y = grid.GetLength(1) - 1; y >= 0; y--)
            for (var x = 0; x < grid.GetLength(0); x++)
                if (grid[x, y] is { Exists: true }) return y;
        return -1;
    }

    private SceneObject Glow()
    {
        if (_glow is not null) return _glow;
        var board = _board!;
        _glow = new SceneObject(Engine, "PileWarning");
        _glow.Transform.Position = new Vector3(board.width / 2f - 0.5f, board.height / 2f - 0.5f, -1);
        _glow.Transform.LocalScale = new Vector3(board.width + 1.2f, board.height + 1.2f, 1);
        _renderer = _glow.AddComponent<SpriteRenderer>();
        _renderer.Sprite = Engine.Resources.Load(FeedbackArt.Glow);
        _renderer.SortingOrder = BoardFeedback.SortingOrder - 1;
        _renderer.Color = EffectColors.Warning;
        return _glow;
    }
}
