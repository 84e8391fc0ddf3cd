using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Xunit;
using Position = Pillfall.Game.Board.PillHolder.Position;

namespace Pillfall.Game.Tests.Board;

public sealed class InputTests
{
    private const float Step = 1f / 60;

    // The on-screen controls on a screen canvas: left, right and down as hold controls, centred at
    // window pixels (90, 900), (270, 900) and (450, 900) on the 540 × 960 test window.
    private sealed class Controls
    {
        public required InputManager Input { get; init; }
        public required PressedButton Left { get; init; }
        public required PressedButton Right { get; init; }
        public required PressedButton Down { get; init; }
        public static readonly Vector2 LeftAt = new(90, 900), RightAt = new(270, 900), DownAt = new(450, 900);

        public static Controls Build()
        {
            var canvas = new SceneObject("Controls");
            canvas.AddComponent<Canvas>();
            var input = new SceneObject("InputManager").AddComponent<InputManager>();
            PressedButton Hold(string name, float x)
            {
                var obj = new SceneObject(name, canvas.Transform);
                obj.Transform.LocalPosition = new Vector3(x, -900, 0);
                obj.AddComponent<UiImage>().RaycastTarget = true;
                obj.GetComponent<UiRect>()!.Size = new Vector2(300, 120);
                return obj.AddComponent<PressedButton>();
            }
            var c = new Controls { Input = input, Left = Hold("Left", -360), Right = Hold("Right", 0), Down = Hold("Down", 360) };
            c.Left.onPressed += input.OnLeftPressed;
            c.Left.onReleased += input.OnLeftReleased;
            c.Right.onPressed += input.OnRightClicked;
            c.Right.onReleased += input.OnRightReleased;
            c.Down.onPressed += input.OnDownClicked;
            c.Down.onReleased += input.OnDownReleased;
            return c;
        }
    }

    [Fact]
    public void Holding_the_on_screen_left_control_repeats_like_the_key_and_lifting_it_plays_the_move_sound_once()
    {
        using var b = BoardHost.Start();
        var controls = Controls.Build();
        var pill = b.Pill(6, 10);
        b.Activate(pill);

        var moves = new List<float>();
        b.Host.Input.PointerDown(Controls.LeftAt.X, Controls.LeftAt.Y);
        while (b.Now < 0.8f)
        {
            var x = BoardHost.MainCell(pill).X;
            b.Host.Frame();
            if (BoardHost.MainCell(pill).X != x) moves.Add(b.Now);
        }
        Assert.Equal(0, b.Played("move_brick"));
        b.Host.Input.PointerUp(Controls.LeftAt.X, Controls.LeftAt.Y);
        b.Host.Frame();

        Assert.Equal(6, moves.Count);
        AssertFirstFramePast(moves[1] - moves[0], 0.275f);
        for (var i = 2; i < moves.Count; i++) AssertFirstFramePast(moves[i] - moves[i - 1], 0.1f);
        Assert.Equal(1, b.Played("move_brick"));
        Assert.Equal(0, pill.movementsDoneDuringHold);
        Assert.False(controls.Left.pressed);
    }

    [Fact]
    public void A_hovering_mouse_presses_nothing_but_a_pointer_slid_on_while_down_holds_until_lifted()
    {
        using var b = BoardHost.Start();
        var controls = Controls.Build();
        var pill = b.Pill(3, 10);
        b.Activate(pill);

        b.Host.Input.PointerMove(Controls.RightAt.X, Controls.RightAt.Y);
        b.Host.Frames(3);
        Assert.False(controls.Right.pressed);
        Assert.Equal((3, 10), BoardHost.MainCell(pill));

        // Press on left, slide onto right: left lets go without a release, right takes over.
        b.Host.Input.PointerDown(Controls.LeftAt.X, Controls.LeftAt.Y);
        b.Host.Frame();
        b.Host.Input.PointerMove(Controls.RightAt.X, Controls.RightAt.Y);
        b.Host.Frame();
        Assert.False(controls.Left.pressed);
        Assert.True(controls.Right.pressed);
        Assert.Equal(0, b.Played("move_brick"));

        b.Host.Input.PointerUp(Controls.RightAt.X, Controls.RightAt.Y);
        b.Host.Frame();
        var x = BoardHost.MainCell(pill).X;
        b.Host.Seconds(0.5f);

        Assert.False(controls.Right.pressed);
        Assert.Equal(x, BoardHost.MainCell(pill).X);
        // The release went to the control that was pressed first, as a touch screen sends it.
        Assert.Equal(1, b.Played("move_brick"));
    }

    [Fact]
    public void With_no_active_pill_every_on_screen_handler_does_nothing_and_plays_nothing()
    {
        using var b = BoardHost.Start(level: 3);
        var controls = Controls.Build();
        var input = controls.Input;

        input.OnLeftPressed(); input.OnLeftReleased();
        input.OnRightClicked(); input.OnRightReleased();
        input.OnDownClicked(); input.OnDownReleased();
        input.OnClockwiseClicked(); input.OnCounterClockwiseClicked();

        Assert.Null(b.Board.activePillHolder);
        Assert.Equal(0, b.Played("move_brick") + b.Played("rotate") + b.Played("move_fast"));
    }

    [Fact]
    public void Rotation_controls_play_their_sound_on_every_press_even_when_the_turn_is_blocked()
    {
        using var b = BoardHost.Start();
        var controls = Controls.Build();
        var pill = b.Pill(3, 5);
        b.Virus(GameColor.RED, 3, 6);
        b.Activate(pill);

        controls.Input.OnClockwiseClicked();
        controls.Input.OnCounterClockwiseClicked();

        Assert.Equal(2, b.Played("rotate"));
        Assert.Equal(Position.LEFTRIGHT, pill.position);
    }

    [Fact]
    public void Keyboard_left_wins_over_right_and_letting_go_of_right_meanwhile_keeps_the_count()
    {
        using var b = BoardHost.Start();
        var pill = b.Active();
        var keys = b.Host.Input;

        keys.KeyDown(Key.Left);
        keys.KeyDown(Key.Right);
        b.Host.Frame();
        Assert.Equal((2, 15), BoardHost.MainCell(pill));
        Assert.Equal(1, pill.movementsDoneDuringHold);

        keys.KeyUp(Key.Right);
        b.Host.Frame();
        Assert.Equal(1, pill.movementsDoneDuringHold);

        keys.KeyUp(Key.Left);
        b.Host.Frame();
        Assert.Equal(0, pill.movementsDoneDuringHold);
        // Each key let go sounds once, as each on-screen control does.
        Assert.Equal(2, b.Played("move_brick"));
    }

    [Fact]
    public void Pressing_z_and_x_together_turns_clockwise_only()
    {
        using var b = BoardHost.Start();
        var pill = b.Active();

        b.Host.Input.Tap(Key.Z);
        b.Host.Input.Tap(Key.X);
        b.Host.Frame();
        b.Host.Frame();

        Assert.Equal(Position.TOPBOTTOM, pill.position);
        Assert.Equal(1, b.Played("rotate"));
    }

    [Fact]
    public void A_down_press_that_settles_the_pill_ends_that_frame_for_it_so_a_turn_pressed_with_it_is_not_applied()
    {
        using var b = BoardHost.Start();
        var pill = b.Pill(3, 0);
        pill.SetControllable();
        b.Activate(pill);

        b.Host.Input.KeyDown(Key.Down);
        b.Host.Input.Tap(Key.Z);
        b.Host.Frame();

        Assert.Null(b.Board.activePillHolder);
        Assert.Equal(Position.LEFTRIGHT, pill.position);
        Assert.Same(pill.GetMainPillPart(), b.Board.grid![3, 0]);
        Assert.Same(pill.GetSecondaryPillPart(), b.Board.grid[4, 0]);
        Assert.Equal((4, 0), BoardHost.SecondaryCell(pill));
    }

    [Fact]
    public void The_preview_pill_never_answers_the_keyboard()
    {
        using var b = BoardHost.Start();
        var preview = b.Board.previewPillHolder!;

        b.Host.Input.KeyDown(Key.Left);
        b.Host.Input.KeyDown(Key.Down);
        b.Host.Input.Tap(Key.Z);
        b.Host.Frames(10);

        Assert.Equal((13, 14), BoardHost.MainCell(preview));
        Assert.Equal(Position.LEFTRIGHT, preview.position);
    }

    [Fact]
    public void After_a_loss_the_pill_at_the_spawn_cells_answers_the_on_screen_controls_but_not_the_keyboard()
    {
        using var b = BoardHost.Start();
        var controls = Controls.Build();
        b.Virus(GameColor.BLUE, 0, 0);
        b.Virus(GameColor.RED, 4, 15);
        b.Tick();
        Assert.True(b.Board.gameOver);
        var pill = b.Board.activePillHolder!;

        b.Host.Input.KeyDown(Key.Left);
        b.Host.Frames(3);
        b.Host.Input.KeyUp(Key.Left);
        Assert.Equal((3, 15), BoardHost.MainCell(pill));

        controls.Input.OnLeftPressed();
        Assert.Equal((2, 15), BoardHost.MainCell(pill));
        controls.Input.OnClockwiseClicked();
        Assert.Equal(Position.TOPBOTTOM, pill.position);
        Assert.Equal(1, b.Played("rotate"));
    }

    private static void AssertFirstFramePast(float gap, float interval)
    {
        Assert.True(gap > interval, $"after {gap:0.0000} s, not past {interval} s");
        Assert.True(gap - Step <= interval + 1e-4f, $"after {gap:0.0000} s, a frame later than the first past {interval} s");
    }
}
