using System.Globalization;
using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Feedback;

/// <summary>
/// What a burst looks like: each bursting piece pops (its own look grows and fades under a white flash) and throws
/// sparks of its colour; the points rise from the middle of the burst, and from the second clearing in a row the
/// chain's step shows with them. Clearing the level throws a shower of sparks and a brief "CLEAR!". It only listens
/// to the board and draws: it never touches the grid, the clock or the game's random numbers, so the rules and
/// their timing are the same with it or without it. Sprites and labels are pooled; a full board's burst makes none.
/// </summary>
public sealed class BoardFeedback : Component
{
    public const int MaxParticles = 512;
    public const int MaxLabels = 12;
    public const float PopSeconds = 0.22f;
    public const float SparkSeconds = 0.5f;
    public const float RiseSeconds = 0.9f;
    public const string ClearText = "CLEAR!";
    public const int SortingOrder = 20;

    private readonly Particle[] _particles = new Particle[MaxParticles];
    private readonly (Label Label, float Age, float Life, Vector2 From, Color Color)[] _labels = new (Label, float, float, Vector2, Color)[MaxLabels];
    private readonly Random _random = new(20261224);
    private int _madeParticles;
    private int _madeLabels;
    private SceneObject? _root;
    private Transform? _hud;
    private GameManager? _board;
    private Sprite? _flash;
    private Sprite? _spark;

    /// <summary>Sprites and labels moving now (for tests and the benchmark).</summary>
    public int LiveParticles { get; private set; }

    public int LiveLabels { get; private set; }

    protected override void Start()
    {
        _flash = Engine.Resources.Load(FeedbackArt.Flash);
        _spark = Engine.Resources.Load(FeedbackArt.Spark);
        _hud = Engine.Scenes.Find("HUD")?.Transform;
    }

    protected override void OnEnable()
    {
        _board ??= GetComponent<GameManager>();
        if (_board is null) return;
        _board.Burst += OnBurst;
        _board.Won += OnWon;
    }

    protected override void OnDisable()
    {
        if (_board is null) return;
        _board.Burst -= OnBurst;
        _board.Won -= OnWon;
    }

    private void OnBurst(IReadOnlySet<Square> pieces, int points, int chain) => ShowBurst(pieces, points, chain);

    /// <summary>Shows a burst of these pieces (still on the board) as the board's own would look.</summary>
    public void ShowBurst(IReadOnlySet<Square> pieces, int points, int chain)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        var sum = Vector2.Zero;
        foreach (var piece in pieces)
        {
            var p = piece.Transform.Position;
            var at = new Vector2(p.X, p.Y);
            sum += at;
            var color = EffectColors.Of(piece.gameColor);
            var look = piece.GetComponent<SpriteRenderer>()?.Sprite;
            if (look is not null) Spawn(look, at, Vector2.Zero, 0, PopSeconds, 1f, 1.5f, Color.White);
            Spawn(_flash, at, Vector2.Zero, 0, PopSeconds, 0.8f, 1.9f, Color.White);
            for (var i = 0; i < 5; i++)
            {
                var angle = (float)(_random.NextDouble() * Math.PI * 2);
                var speed = 3f + (float)_random.NextDouble() * 3f;
                Spawn(_spark, at, new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.7f + 0.5f) * speed, -9f, SparkSeconds, 0.7f, 0.15f, color);
            }
        }
        if (pieces.Count == 0) return;
        var middle = sum / pieces.Count;
        if (points > 0) Rise("+" + points.ToString(CultureInfo.InvariantCulture), middle, EffectColors.Points, 0.9f);
        if (chain >= 2) Rise("CHAIN " + chain.ToString(CultureInfo.InvariantCulture), middle + new Vector2(0, 1.1f), EffectColors.Chain, 0.75f);
    }

    private void OnWon()
    {
        var board = _board!;
        var bottom = new Vector2(board.width / 2f - 0.5f, 0);
        for (var i = 0; i < 60; i++)
        {
            var x = (float)(_random.NextDouble() - 0.5) * board.width;
            var up = 8f + (float)_random.NextDouble() * 8f;
            var color = EffectColors.Of((GameColor)(i % 3));
            Spawn(_spark, bottom + new Vector2(x, 0), new Vector2(x * 0.4f, up), -10f, 1.2f, 0.6f, 0.2f, color);
        }
        Rise(ClearText, new Vector2(board.width / 2f - 0.5f, board.height / 2f), EffectColors.Points, 1.6f, life: GameScreenController.EndPanelDelay);
    }

    private void Spawn(Sprite? sprite, Vector2 at, Vector2 velocity, float gravity, float life, float startSize, float endSize, Color color)
    {
        if (sprite is null) return;
        var slot = -1;
        for (var i = 0; i < _madeParticles; i++)
            if (!_particles[i].Alive)
            {
                slot = i;
                break;
            }
        if (slot < 0)
        {
            if (_madeParticles == MaxParticles) return;
            slot = _madeParticles++;
            _root ??= new SceneObject(Engine, "Effects");
            var obj = new SceneObject(Engine, "Fx", _root.Transform);
            var r = obj.AddComponent<SpriteRenderer>();
            r.SortingOrder = SortingOrder;
            _particles[slot] = new Particle { Object = obj, Renderer = r };
        }
        ref var p = ref _particles[slot];
        p.Renderer.Sprite = sprite;
        p.Position = at;
        p.Velocity = velocity;
        p.Gravity = gravity;
        p.Age = 0;
        p.Life = life;
        p.StartSize = startSize;
        p.EndSize = endSize;
        p.Color = color;
        p.Alive = true;
        p.Object.SetActive(true);
        Place(ref p);
        LiveParticles++;
    }

    private void Rise(string text, Vector2 from, Color color, float size, float life = RiseSeconds)
    {
        if (_hud is null) return;
        var slot = -1;
        for (var i = 0; i < _madeLabels; i++)
            if (_labels[i].Label.GameObject.ActiveSelf is false)
            {
                slot = i;
                break;
            }
        if (slot < 0)
        {
            if (_madeLabels == MaxLabels) return;
            slot = _madeLabels++;
            var obj = new SceneObject(Engine, "FxText", _hud);
            if (obj.GetComponent<UiRect>() is null) obj.AddComponent<UiRect>();
            var label = obj.AddComponent<Label>();
            label.Shadow = new Color(0, 0, 0, 180);
            _labels[slot].Label = label;
        }
        ref var l = ref _labels[slot];
        l.Label.Text = text;
        l.Label.FontSize = size;
        l.Label.GetComponent<UiRect>()!.Size = new Vector2(8, size * 1.4f);
        l.Age = 0;
        l.Life = life;
        l.From = new Vector2(InsideBottle(text, size, from.X), from.Y);
        l.Color = color;
        l.Label.GameObject.SetActive(true);
        PlaceLabel(ref l);
        LiveLabels++;
    }

    /// <summary>Space kept between a rising text and the bottle's wall, in cells.</summary>
    public const float WallMargin = 0.2f;

    /// <summary>
    /// Where a rising text of this size stands so that all of it is inside the bottle: light text over the
    /// light wall cannot be read, so a burst against a wall has its points drawn a little further in.
    /// </summary>
    public float InsideBottle(string text, float size, float x)
    {
        if (_board is null) return x;
        var half = TextWidth(text, size) / 2 + WallMargin;
        // The cells' centres are whole numbers, so the inside runs from -0.5 to width - 0.5.
        float left = -0.5f + half, right = _board.width - 0.5f - half;
        return left > right ? (_board.width - 1) / 2f : Math.Clamp(x, left, right);
    }

    /// <summary>How wide a text of this size is drawn, in the HUD's units (board cells).</summary>
    public float TextWidth(string text, float size) => Engine.Renderer.MeasureText(text, 100).X / 100f * size;

    protected override void Update()
    {
        var dt = Engine.Clock.DeltaTime;
        if (dt <= 0 || (LiveParticles == 0 && LiveLabels == 0)) return;
        for (var i = 0; i < _madeParticles; i++)
        {
            ref var p = ref _particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p.Alive = false;
                p.Object.SetActive(false);
                LiveParticles--;
                continue;
            }
            p.Velocity.Y += p.Gravity * dt;
            p.Position += p.Velocity * dt;
            Place(ref p);
        }
        for (var i = 0; i < _madeLabels; i++)
        {
            ref var l = ref _labels[i];
            if (!l.Label.GameObject.ActiveSelf) continue;
            l.Age += dt;
            if (l.Age >= l.Life)
            {
                l.Label.GameObject.SetActive(false);
                LiveLabels--;
                continue;
            }
            PlaceLabel(ref l);
        }
    }

    private static void Place(ref Particle p)
    {
        var t = p.Age / p.Life;
        var size = p.StartSize + (p.EndSize - p.StartSize) * t;
        p.Object.Transform.Position = new Vector3(p.Position, -1);
        p.Object.Transform.LocalScale = new Vector3(size, size, 1);
        p.Renderer.Color = p.Color.WithAlpha((byte)(255 * (1 - t) * p.Color.A / 255f));
    }

    private static void PlaceLabel(ref (Label Label, float Age, float Life, Vector2 From, Color Color) l)
    {
        var t = l.Age / l.Life;
        // Up quickly, then slowing, and fading over the last half.
        var rise = 1.6f * (1 - (1 - t) * (1 - t));
        l.Label.Transform.Position = new Vector3(l.From + new Vector2(0, rise), 0);
        l.Label.Color = l.Color.WithAlpha((byte)(255 * Math.Clamp(2 - 2 * t, 0, 1)));
    }
}
