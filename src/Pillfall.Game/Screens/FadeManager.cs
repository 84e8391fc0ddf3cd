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
/// While the cover is whole and opaque the canvases under it are not drawn: they would change no pixel, and
/// on a software rasterizer every pixel of every box costs the same whether it is seen or not.
/// </summary>
public sealed class FadeManager : Component
{
    /// <summary>The overlay's touch area, sized to the window.</summary>
    public UiRect? boxCollider;

    public float duration = 0.4f;

    /// <summary>Seconds the cover stays whole before it starts to fade (the splash's picture is seen first).</summary>
    public float hold;

    /// <summary>
    /// Seconds, at the end of the hold, over which what stands on the cover (the splash's title, emblem and line)
    /// fades away before the cover itself does; 0 fades them with it. The screen under the cover has a title of
    /// its own, and the two are never seen at once.
    /// </summary>
    public float partsLead;

    private readonly List<(UiGraphic Graphic, byte Alpha, byte ShadowAlpha)> _graphics = new();
    private readonly List<Canvas> _hidden = new();
    private bool _opaque;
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
        // Only a cover that hides everything it covers may stand in for it: an opaque colour and picture.
        _opaque = _catcher is UiImage { Color.A: 255 } cover && (cover.Sprite is null || cover.Sprite.Image.IsOpaque());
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
        ShowCovered();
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
        Show();
    }

    /// <summary>Ends the fade at once: the screen under it shows whole and takes the pointer.</summary>
    public void Finish()
    {
        _elapsed = hold + duration;
        Show();
    }

    private void Show()
    {
        var k = duration <= 0 ? (_elapsed < hold ? 1 : 0) : Math.Clamp(1 - (_elapsed - hold) / duration, 0, 1);
        // Ease out: most of the picture is gone early, so the menu is readable quickly.
        k *= k;
        var parts = k;
        if (partsLead > 0)
        {
            parts = Math.Clamp((hold - _elapsed) / partsLead, 0, 1);
            parts *= parts;
        }
        // Only from the first update on: the first frame still draws what lies under the cover, so each picture
        // takes its usual place in the renderer's atlas (one placed elsewhere is filtered a shade differently).
        if (k >= 1) HideCovered();
        else ShowCovered();
        var shown = false;
        foreach (var (g, a, sa) in _graphics)
        {
            var f = ReferenceEquals(g, _catcher) ? k : parts;
            var alpha = (byte)(a * f);
            g.Color = g.Color.WithAlpha(alpha);
            shown |= alpha > 0;
            // A part gone ahead of the cover is not drawn at all: at alpha 0 it would change no pixel.
            if (alpha == 0 && a > 0 && !ReferenceEquals(g, _catcher)) g.Enabled = false;
            if (g is Label { Shadow: { } sh } label)
            {
                // A label draws its shadow at any alpha; one that has faded to nothing goes (the fade only clears).
                var shadow = (byte)(sa * f);
                label.Shadow = shadow > 0 ? sh.WithAlpha(shadow) : null;
                shown |= shadow > 0;
            }
        }
        // Once nothing of the cover shows, it is over: drawn at alpha 0 it would change no pixel, at full cost.
        if (shown) return;
        if (_catcher is not null) _catcher.RaycastTarget = false;
        GameObject.SetActive(false);
    }

    // The canvases drawn before this one: what the cover hides while it is whole.
    private void HideCovered()
    {
        if (!_opaque || boxCollider?.Canvas is not { } own) return;
        foreach (var canvas in Engine.Scenes.Canvases)
        {
            if (canvas.SortingOrder >= own.SortingOrder || !canvas.Enabled || !canvas.Exists) continue;
            canvas.Enabled = false;
            _hidden.Add(canvas);
        }
    }

    private void ShowCovered()
    {
        foreach (var canvas in _hidden)
            if (canvas.Exists) canvas.Enabled = true;
        _hidden.Clear();
    }
}
