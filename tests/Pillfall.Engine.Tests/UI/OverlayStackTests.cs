using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tests.Support;
using Pillfall.Engine.Timing;
using Pillfall.Engine.UI;

namespace Pillfall.Engine.Tests.UI;

/// <summary>
/// A 540 × 960 window: the scene has a button over the whole window and a key watcher; the card has a
/// 400 × 200 button at the centre (window pixels 170..370 × 430..530).
/// </summary>
public class OverlayStackTests
{
    private sealed class Stage : IDisposable
    {
        public Stage(IInputSource? device = null)
        {
            var options = device is null ? null : new EngineOptions { InputSource = new ScriptedInput(device) };
            Host = new HeadlessHost(options, e =>
            {
                e.Scenes.Register("A", _ => Build());
                e.Scenes.Register("B", _ => Build());
            });
            Host.Load("A");
        }

        public HeadlessHost Host { get; }
        public int SceneClicks { get; private set; }
        public int CardClicks { get; private set; }
        public KeyWatcher Keys => Host.Engine.Scenes.FindObjectOfType<KeyWatcher>()!;
        public SceneObject? Card { get; private set; }

        private void Build()
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>().SortingOrder = 29_999;
            var under = new SceneObject("Under", canvas.Transform);
            under.AddComponent<UiImage>().RaycastTarget = true;
            under.GetComponent<UiRect>()!.Size = new Vector2(5000, 5000);
            under.AddComponent<Button>().Clicked += () => SceneClicks++;
            new SceneObject("Watcher").AddComponent(new KeyWatcher(Key.Escape));
        }

        public void Open()
        {
            Card = OverlayStack.Open(Host.Engine, "(card)", new Color(0, 0, 0, 200), new Vector2(1080, 1920));
            var close = new SceneObject(Host.Engine, "Close", Card.Transform);
            close.AddComponent<UiImage>().RaycastTarget = true;
            close.GetComponent<UiRect>()!.Size = new Vector2(400, 200);
            close.AddComponent<Button>().Clicked += () => CardClicks++;
        }

        public void Click(float x, float y)
        {
            Host.Input.Click(x, y);
            Host.Frames(2);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>A keyboard whose Escape is pressed and let go between two polls when asked.</summary>
    private sealed class QuickTaps : IInputSource
    {
        public bool Due { get; set; }

        public void Poll(InputSnapshot into)
        {
            if (Due) into.PressedKeys.Add(Key.Escape);
            Due = false;
        }
    }

    [Fact]
    public void Game_time_stands_still_while_a_card_is_open_and_the_time_scale_is_left_as_the_game_set_it()
    {
        using var s = new Stage();
        s.Host.Engine.Clock.TimeScale = 0.5f;
        s.Open();
        var time = s.Host.Engine.Clock.Time;
        s.Host.Frames(30);

        Assert.Equal(time, s.Host.Engine.Clock.Time);
        Assert.Equal(0.5f, s.Host.Engine.Clock.TimeScale);
        Assert.Equal(1f / 60, s.Host.Engine.Clock.UnscaledDeltaTime, 5);

        SceneObject.Destroy(s.Card);
        s.Host.Frames(60);
        Assert.Equal(time + 0.5f, s.Host.Engine.Clock.Time, 3);
    }

    [Fact]
    public void A_timer_of_the_scene_waits_for_the_card_to_close()
    {
        using var s = new Stage();
        var fired = false;
        s.Keys.After(0.5f, () => fired = true);
        s.Open();
        s.Host.Frames(120);
        Assert.False(fired);
        SceneObject.Destroy(s.Card);
        s.Host.Frames(31);
        Assert.True(fired);
    }

    [Fact]
    public void Keys_do_not_reach_the_scene_while_a_card_is_open()
    {
        using var s = new Stage();
        s.Open();
        s.Host.Frame();
        s.Host.Input.Tap(Key.Escape);
        s.Host.Frames(3);
        Assert.Equal(0, s.Keys.Downs);

        SceneObject.Destroy(s.Card);
        s.Host.Frame();
        s.Host.Input.Tap(Key.Escape);
        s.Host.Frames(3);
        Assert.Equal(1, s.Keys.Downs);
    }

    [Fact]
    public void A_key_pressed_and_let_go_between_frames_does_not_reach_the_scene_while_a_card_is_open()
    {
        var device = new QuickTaps();
        using var s = new Stage(device);
        s.Open();
        s.Host.Frame();
        device.Due = true;
        s.Host.Frames(3);
        Assert.Equal(0, s.Keys.Downs);

        SceneObject.Destroy(s.Card);
        s.Host.Frame();
        device.Due = true;
        s.Host.Frames(3);
        Assert.Equal(1, s.Keys.Downs);
    }

    private sealed class PadWatcher : Component
    {
        public bool A { get; private set; }
        public float X { get; private set; }

        protected override void Update()
        {
            A = Engine.Input.GetPadButton(PadButton.A);
            X = Engine.Input.GetPadAxis(PadAxis.LeftX);
        }
    }

    [Fact]
    public void The_pad_does_not_reach_the_scene_while_a_card_is_open()
    {
        using var s = new Stage();
        var pad = new SceneObject(s.Host.Engine, "Pad").AddComponent<PadWatcher>();
        s.Host.Input.PadDown(PadButton.A);
        s.Host.Input.PadAxis(PadAxis.LeftX, -1);
        s.Host.Frame();
        Assert.True(pad.A);

        s.Open();
        s.Host.Frame();
        Assert.False(pad.A);
        Assert.Equal(0, pad.X);

        SceneObject.Destroy(s.Card);
        s.Host.Frames(2);
        Assert.True(pad.A);
        Assert.Equal(-1, pad.X);
    }

    [Theory]
    [InlineData(270, 480, 0, 1)]
    [InlineData(40, 60, 0, 0)]
    public void The_pointer_reaches_only_the_card(float x, float y, int sceneClicks, int cardClicks)
    {
        using var s = new Stage();
        s.Open();
        s.Click(x, y);
        Assert.Equal((sceneClicks, cardClicks), (s.SceneClicks, s.CardClicks));
    }

    [Fact]
    public void The_card_outlives_a_scene_load_asked_for_in_the_frame_it_opened()
    {
        using var s = new Stage();
        s.Host.Engine.Scenes.LoadScene("B");
        s.Open();
        s.Host.Frames(2);

        Assert.Equal("B", s.Host.Engine.Scenes.ActiveScene.Name);
        Assert.True(s.Card!.Exists);
        Assert.True(s.Host.Engine.Overlays.IsOpen);
        s.Click(270, 480);
        Assert.Equal((0, 1), (s.SceneClicks, s.CardClicks));
    }

    [Fact]
    public void A_closed_card_lets_everything_through_again()
    {
        using var s = new Stage();
        s.Open();
        SceneObject.Destroy(s.Card);
        Assert.False(s.Host.Engine.Overlays.IsOpen);
        s.Host.Frame();
        s.Click(40, 60);
        Assert.Equal(1, s.SceneClicks);
    }

    /// <summary>A layer's own key reader: Escape closes the layer it belongs to.</summary>
    private sealed class EscapeCloses : Component
    {
        public int Closes { get; private set; }

        protected override void Update()
        {
            if (!Engine.Input.GetKeyDown(Key.Escape)) return;
            Closes++;
            SceneObject.Destroy(GameObject);
        }
    }

    private sealed class ShortcutReader : Component, IReadsShortcutKeys
    {
        public int Downs { get; private set; }

        protected override void Update()
        {
            if (Engine.Input.GetKeyDown(Key.F1)) Downs++;
        }
    }

    private static SceneObject Layer(HeadlessHost host, string name, bool holdsTime = true) => Layer(host.Engine, name, holdsTime);

    private static SceneObject Layer(EngineContext engine, string name, bool holdsTime = true)
    {
        var root = OverlayStack.ShadedCanvas(engine, name, 0, new Color(0, 0, 0, 100), new Vector2(1080, 1920));
        root.AddComponent<OverlayLayer>().HoldsTime = holdsTime;
        root.AddComponent<EscapeCloses>();
        return root;
    }

    private static void TapEscape(Stage s)
    {
        s.Host.Input.Tap(Key.Escape);
        s.Host.Frames(3);
    }

    [Fact]
    public void Escape_closes_only_the_top_layer_and_each_press_goes_one_layer_down()
    {
        using var s = new Stage();
        var under = Layer(s.Host, "Under");
        var over = Layer(s.Host, "Over");
        s.Host.Frame();

        TapEscape(s);
        Assert.False(over.Exists);
        Assert.True(under.Exists);
        Assert.Same(under.GetComponent<OverlayLayer>(), s.Host.Engine.Overlays.Top);

        TapEscape(s);
        Assert.False(under.Exists);
        Assert.Equal(0, s.Keys.Downs);

        TapEscape(s);
        Assert.Equal(1, s.Keys.Downs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Game_time_runs_again_once_the_last_layer_holding_it_closes_whatever_the_order(bool newestFirst)
    {
        using var s = new Stage();
        var first = Layer(s.Host, "First");
        var second = Layer(s.Host, "Second");
        var clock = s.Host.Engine.Clock;
        var time = clock.Time;
        s.Host.Frames(10);
        SceneObject.Destroy(newestFirst ? second : first);
        s.Host.Frames(10);
        Assert.Equal(time, clock.Time);

        SceneObject.Destroy(newestFirst ? first : second);
        s.Host.Frames(60);
        Assert.Equal(time + 1, clock.Time, 3);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void A_layer_that_does_not_hold_time_lets_it_run_but_still_takes_the_keys()
    {
        using var s = new Stage();
        Layer(s.Host, "Dialog", holdsTime: false);
        var time = s.Host.Engine.Clock.Time;
        s.Host.Input.Tap(Key.Space);
        s.Host.Frames(60);
        Assert.Equal(time + 1, s.Host.Engine.Clock.Time, 3);
        TapEscape(s);
        Assert.Equal(0, s.Keys.Downs);
    }

    [Fact]
    public void The_newest_layer_is_drawn_and_hit_above_the_older_ones_and_every_screen_canvas()
    {
        using var s = new Stage();
        s.Open();
        var older = s.Card!;
        var newer = Layer(s.Host, "Newer");
        var orders = new[] { older, newer }.Select(o => o.GetComponent<Canvas>()!.SortingOrder).ToArray();
        Assert.True(orders[0] > 29_999, $"the card is drawn at {orders[0]}, under the screen's canvas");
        Assert.True(orders[1] > orders[0], $"the newer layer is drawn at {orders[1]}, under the card at {orders[0]}");
        // The newer layer's shade takes the click meant for the card's button beneath it.
        s.Click(270, 480);
        Assert.Equal((0, 0), (s.SceneClicks, s.CardClicks));
    }

    [Fact]
    public void A_shortcut_reader_of_the_screen_reads_its_keys_under_a_layer_and_the_screen_does_not()
    {
        using var s = new Stage();
        var reader = new SceneObject(s.Host.Engine, "Shortcuts").AddComponent<ShortcutReader>();
        var plain = new SceneObject(s.Host.Engine, "Plain").AddComponent(new KeyWatcher(Key.F1));
        Layer(s.Host, "Layer");
        s.Host.Frame();
        s.Host.Input.Tap(Key.F1);
        s.Host.Frames(3);
        Assert.Equal(1, reader.Downs);
        Assert.Equal(0, plain.Downs);
    }

    private sealed class OpensOnEscape : Component
    {
        protected override void Update()
        {
            if (Engine.Input.GetKeyDown(Key.Escape)) Layer(Engine, "Opened");
        }
    }

    [Fact]
    public void A_layer_opened_during_a_frame_takes_the_rest_of_that_frame_s_input()
    {
        using var s = new Stage();
        // The opener runs before the watcher made after it, in the same frame.
        new SceneObject(s.Host.Engine, "Opener").AddComponent<OpensOnEscape>();
        var after = new SceneObject(s.Host.Engine, "After").AddComponent(new KeyWatcher(Key.Escape));
        s.Host.Frame();

        s.Host.Input.Tap(Key.Escape);
        s.Host.Frames(2);

        Assert.NotNull(s.Host.Engine.Overlays.Top);
        Assert.Equal(0, after.Downs);
    }
}
