using Pillfall.Engine.Graphics;
using Pillfall.Engine.UI;

namespace Pillfall.Engine.Hosting;

/// <summary>
/// The frame loop, in one place. Each frame:
/// 1. clock (real delta clamped, times the time scale); 2. actions posted from other threads;
/// 3. input, then pointer events to the UI; 4. Start of new components, then every per-frame hook;
/// 5. routines, one-shot timers, tweens (game time); 6. destruction, then a requested scene load;
/// 7. render: world sprites by sorting order, then the UI canvases.
/// </summary>
public sealed class EngineHost
{
    private readonly List<SpriteRenderer> _drawList = new();

    public EngineHost(EngineContext engine) => Engine = engine;

    public EngineContext Engine { get; }

    /// <summary>When set, every frame advances game time by exactly this much, whatever the real time.</summary>
    public float? FixedStep { get; set; }

    /// <summary>Runs before input is read (automation scripts feed input here).</summary>
    public Action? BeforeInput { get; set; }

    /// <summary>Runs after the frame is drawn, before it is shown.</summary>
    public Action? AfterRender { get; set; }

    /// <summary>
    /// One frame: time, input, updates, then the drawing, unless <paramref name="draw"/> is false (a window out of
    /// sight): the game goes on the same, with nothing drawn.
    /// </summary>
    public void Frame(float realDelta, bool draw = true)
    {
        var e = Engine;
        e.MakeCurrent();
        e.Overlays.Advance(e.Clock, FixedStep ?? realDelta);
        e.MainThread.Drain();
        BeforeInput?.Invoke();
        e.Input.Update(e.InputSource);
        e.Overlays.TakeInput();
        e.Ui.DispatchPointer(e.Input);
        e.Scenes.RunUpdate();
        e.Routines.Run(e.Clock);
        e.Timers.Run();
        e.Tweens.Run(e.Clock.DeltaTime);
        e.Scenes.RunEndOfFrame();
        if (draw) Render();
        e.Audio.Update(FixedStep ?? realDelta);
    }

    /// <summary>
    /// Draws the scene as the last frame left it, advancing nothing: a picture of the frame reached so far,
    /// before whatever the next frame's input would change.
    /// </summary>
    public void Redraw()
    {
        Engine.MakeCurrent();
        Render();
    }

    private void Render()
    {
        var e = Engine;
        var camera = Camera.Main;
        e.Renderer.BeginFrame(e.Screen.Width, e.Screen.Height, camera?.BackgroundColor ?? Color.Black);
        if (camera is not null) DrawWorld(camera);
        e.Ui.Draw(e.Renderer);
        AfterRender?.Invoke();
        e.Renderer.EndFrame();
    }

    private void DrawWorld(Camera camera)
    {
        _drawList.Clear();
        var sprites = Engine.Scenes.SpriteRenderers;
        for (var i = 0; i < sprites.Count; i++)
            if (sprites[i].IsActiveAndEnabled && sprites[i].Sprite is not null) _drawList.Add(sprites[i]);
        // Stable: equal sorting orders keep creation order.
        _drawList.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Order.CompareTo(b.Order));
        var ppu = camera.PixelsPerUnit;
        var renderer = Engine.Renderer;
        var w = Engine.Screen.Width;
        var h = Engine.Screen.Height;
        foreach (var r in _drawList)
        {
            var t = r.Transform;
            var center = camera.WorldToScreen(t.Position);
            var size = r.WorldSize * ppu;
            // Cull what lies wholly outside the window.
            var reach = MathF.Max(size.X, size.Y);
            if (center.X + reach < 0 || center.Y + reach < 0 || center.X - reach > w || center.Y - reach > h) continue;
            var s = t.LossyScale;
            renderer.DrawImage(r.Sprite!.Image, RectF.FromCenter(center, size), -t.Rotation, r.FlipX ^ (s.X < 0), r.FlipY ^ (s.Y < 0), r.Color);
        }
    }

    /// <summary>Ends the game: flushes what the preferences hold and tells the game it is quitting.</summary>
    public void Shutdown()
    {
        Engine.MakeCurrent();
        Engine.Lifetime.RaiseQuitting();
        Engine.Prefs.FlushIfDirty();
    }
}
