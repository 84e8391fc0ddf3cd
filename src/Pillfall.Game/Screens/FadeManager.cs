using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;

namespace Pillfall.Game.Screens;

/// <summary>
/// The screen-covering fade over a menu as it opens: everything under the overlay's object fades from
/// full to clear over <see cref="duration"/> seconds, then the overlay hides. Its box covers the whole
/// window, also after a resize, and it catches the pointer only while it fades, so a click during the
/// fade does not land on a button the player cannot see yet.
/// </summary>
public sealed class FadeManager : Component
{
    /// <summary>The overlay's touch area, sized to the window.</summary>
    public UiRect? boxCollider;

    public float duration = 0.4f;

    /// <summary>Seconds the cover stays whole before it starts to fade (the splash's picture is seen first).</summary>
    public float hold;

    private readonly List<(UiGraphic Graphic, byte Alpha, byte ShadowAlpha)> _graphics = new();
    private UiGraphic? _catcher;
    private float _elapsed;
    private Action<int, int>? _onResized;

    public bool IsFading => _elapsed < hold + duration && GameObject.ActiveInHierarchy;

    protected override void Awake()
    {
        boxCollider ??= GetComponent<UiRect>();
        _catcher = GetComponent<UiGraphic>();
        foreach (var g in GameObject.GetComponentsInChildren<UiGraphic>(includeInactive: true))
            _graphics.Add((g, g.Color.A, g is Label { Shadow: { } sh } ? sh.A : (byte)0));
        if (_catcher is not null) _catcher.RaycastTarget = true;
        Cover();
    }

    protected override void OnEnable()
    {
        _onResized ??= (_, _) => Cover();
        Engine.Screen.Resized += _onResized;
    }

    protected override void OnDisable()
    {
        if (_onResized is not null) Engine.Screen.Resized -= _onResized;
    }

    protected override void Start() => Cover();

    /// <summary>Sets the box to the window's width and height.</summary>
    public void Cover()
    {
        if (boxCollider is null) return;
        var canvas = boxCollider.Canvas;
        var screen = Engine.Screen;
        boxCollider.Size = canvas is null ? new Vector2(screen.Width, screen.Height) : canvas.Size;
    }

    protected override void Update()
    {
        // Real time: a menu opened while the game's clock is stopped must still fade in.
        _elapsed += Engine.Clock.UnscaledDeltaTime;
        var k = duration <= 0 ? (_elapsed < hold ? 1 : 0) : Math.Clamp(1 - (_elapsed - hold) / duration, 0, 1);
        // Ease out: most of the picture is gone early, so the menu is readable quickly.
        k *= k;
        foreach (var (g, a, sa) in _graphics)
        {
            g.Color = g.Color.WithAlpha((byte)(a * k));
            if (g is Label { Shadow: { } sh } label) label.Shadow = sh.WithAlpha((byte)(sa * k));
        }
        if (k > 0) return;
        if (_catcher is not null) _catcher.RaycastTarget = false;
        GameObject.SetActive(false);
    }
}
