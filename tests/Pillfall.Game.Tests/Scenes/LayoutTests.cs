/*
 * Checks where the camera, bottle border, HUD panels and controls end up for many window shapes
 * and a few board widths. Some tests compare positions in board units with worked-out figures;
 * others project boxes to window pixels and look for overlap or spill. WorldBox and Overlap serve
 * the pixel checks, BorderPieces and AssertNear those in board units. After a resize a frame must
 * run before anything is read, since that is when the layout follows the window.
 */
using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Tests.Board;
using Xunit;

namespace Pillfall.Game.Tests.Scenes;

/// <summary>
/// One board unit is one cell, and cells are centred on whole numbers. The 8 columns of the default
/// board therefore span -0.5 to 7.5, and with a wall on each side the bottle spans -1.5 to 8.5.
/// </summary>
public sealed class LayoutTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The size is half of Ht in each row: 36 gives 18 and 26 gives 13. The edges lie half of Wd
    /// either side of the camera: 7.5 ± 10 gives -2.5 and 17.5, 7.5 ± 17 gives -9.5 and 24.5.
    /// </summary>
    [Theory]
    // window, camera position, orthographic size, Wd, Ht, left and right edge of the laid-out area
    [InlineData(1080, 1920, 7.5f, 6f, 18f, 20f, 36f, -2.5f, 17.5f)]
    [InlineData(1920, 1080, 7.5f, 11f, 13f, 34f, 26f, -9.5f, 24.5f)]
    [InlineData(1000, 1000, 7.5f, 6f, 18f, 20f, 36f, -2.5f, 17.5f)]
    public void The_camera_fits_the_default_board_to_the_window(int w, int h, float cx, float cy, float size, float wd, float ht, float left, float right)
    {
        using var b = BoardHost.Start(width: w, height: h);
        var layout = b.Board.GetComponent<BoardDecorator>()!;
        var camera = Pillfall.Engine.Graphics.Camera.Main!;

        Assert.Equal(new Vector3(cx, cy, -1), camera.Transform.Position);
        Assert.Equal(size, camera.OrthographicSize, Tolerance);
        Assert.Equal((wd, ht), (layout.LaidOutWidth, layout.LaidOutHeight));
        Assert.Equal((left, right), (layout.cameraLeft, layout.cameraRight));
        // A square window counts as portrait, because only w > h makes it landscape.
        Assert.Equal(w > h ? BoardDecorator.Orientation.LANDSCAPE : BoardDecorator.Orientation.PORTRAIT, layout.GetOrientation());
    }

    /// <summary>
    /// The figures fit together: LevelPanel spans 10.5 to 16.5 across, the same as the preview box
    /// above it, and ScorePanel spans 17.8 to 21.8 upwards, just clear of the neck's top at 17.5.
    /// </summary>
    [Theory]
    // panel, centre, size, on the default 8 × 16 board
    [InlineData("PanelStatus", 3.5f, 8f, 7f, 8f)]
    [InlineData("PausePanel", 3.5f, 8f, 7f, 8f)]
    [InlineData("AdsOtherPanel", 3.5f, 15f, 4f, 4f)]
    [InlineData("LevelPanel", 13.5f, 4.75f, 6f, 12f)]
    [InlineData("ScorePanel", 7.5f, 19.8f, 18f, 4f)]
    [InlineData("ClockPanel", 7.5f, 22.3f, 3f, 1f)]
    public void The_hud_panels_of_the_default_board_stand_in_board_units(string panel, float x, float y, float width, float height)
    {
        using var s = GameScreen.Open();
        var rect = s.Rect(panel);

        AssertNear(new Vector2(x, y), GameScreen.Center(rect));
        AssertNear(new Vector2(width, height), rect.Size);
    }

    /// <summary>
    /// In the wide window the camera shows 26 × 1920 / 1080 = 46.222 units across, from -15.611 to
    /// 30.611 around 7.5. Both panel centres stand 5 units in from those edges, at -10.611 and
    /// 25.611.
    /// </summary>
    [Theory]
    // window, move panel centre, rotate panel centre (sizes are 10 × 8 and 5 × 5 in both)
    [InlineData(1080, 1920, 3.5f, -6f, 14f, -6.5f)]
    [InlineData(1920, 1080, -10.6111f, 11f, 25.6111f, 11f)]
    public void The_controls_go_under_the_board_in_a_tall_window_and_to_its_sides_in_a_wide_one(int w, int h, float mx, float my, float rx, float ry)
    {
        using var s = GameScreen.Open(width: w, height: h);
        var move = s.Rect("MovementPanel");
        var turn = s.Rect("RotationPanel");

        AssertNear(new Vector2(mx, my), GameScreen.Center(move));
        AssertNear(new Vector2(rx, ry), GameScreen.Center(turn));
        AssertNear(new Vector2(10, 8), move.Size);
        AssertNear(new Vector2(5, 5), turn.Size);
    }

    /// <summary>
    /// The left neck column is (width - 4) / 2 rounded down, and the right one is three further on.
    /// Width 7 gives 1 and 4, which leaves one closed column on the left and two on the right.
    /// </summary>
    [Theory]
    // board width, the columns the top leaves open, the two neck cells' columns
    [InlineData(8, 2, 5)]
    [InlineData(7, 1, 4)]
    [InlineData(10, 3, 6)]
    public void The_top_of_the_bottle_leaves_a_four_column_opening_under_a_two_pipe_neck(int width, int leftNeck, int rightNeck)
    {
        using var b = BoardHost.Start(configure: gm => gm.width = width);
        var h = b.Board.height;
        var pieces = BorderPieces(b);

        Assert.Contains(("PipeCorner", leftNeck, h, 90), pieces);
        Assert.Contains(("PipeCorner", rightNeck, h, 0), pieces);
        Assert.Contains(("Pipe", leftNeck, h + 1, 0), pieces);
        Assert.Contains(("Pipe", rightNeck, h + 1, 0), pieces);
        // Only the neck rises above the top, and the two middle columns are open.
        Assert.Equal(new[] { leftNeck, rightNeck }, pieces.Where(p => p.Y > h).Select(p => p.X).Order());
        Assert.DoesNotContain(pieces, p => p.Y == h && p.X > leftNeck && p.X < rightNeck);
        // The top: every other column of the board is closed by a pipe lying along it.
        Assert.Equal(width - 4, pieces.Count(p => p is { Name: "Pipe", Y: var y, A: 270 } && y == h && p.X < width));
        // Floor, walls, top, six corners, neck, and the preview box's eighteen pieces.
        Assert.Equal(width + 2 * h + (width - 4) + 6 + 2 + 18, pieces.Count);
    }

    [Fact]
    public void Resizing_the_window_moves_camera_and_panels_and_adds_no_border_piece()
    {
        using var s = GameScreen.Open(width: 540, height: 960);
        var before = BorderPieces(s.Board);
        var tall = GameScreen.Center(s.Rect("MovementPanel"));

        s.Engine.Screen.Set(1280, 720);
        s.Host.Frame();
        var wide = GameScreen.Center(s.Rect("MovementPanel"));
        // Two sizes are set with no frame between them, and the layout must end up fitting the
        // last one.
        s.Engine.Screen.Set(720, 1280);
        s.Engine.Screen.Set(1920, 1080);
        s.Host.Frame();

        // The lists are compared whole, so a piece added, moved or turned by the resizes fails
        // here.
        Assert.Equal(before, BorderPieces(s.Board));
        Assert.Equal(13f, s.Camera.OrthographicSize, Tolerance);
        Assert.True(tall.Y < -1.5f, $"in a tall window the move controls stand under the bottle, not at {tall}");
        Assert.True(wide.X < -1.5f && wide.Y > 0, $"in a wide window the move controls stand left of the bottle, not at {wide}");
        Assert.True(GameScreen.Center(s.Rect("RotationPanel")).X > 16.5f, "the rotate controls stand right of the preview box");
    }

    /// <summary>
    /// The game opens at the default size and is then resized, down to a single pixel and out to
    /// ratios of 40 to 1.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(1, 1)]
    [InlineData(100, 4000)]
    [InlineData(4000, 100)]
    [InlineData(3840, 2160)]
    public void Any_window_shape_shows_the_whole_bottle_preview_box_and_score(int w, int h)
    {
        using var s = GameScreen.Open();
        s.Engine.Screen.Set(w, h);
        s.Host.Frame();
        var camera = s.Camera;

        Assert.True(float.IsFinite(camera.OrthographicSize) && camera.OrthographicSize > 0);
        // These are the bottle's lower left corner and the score panel's upper right one (7.5 + 9
        // and 19.8 + 2). With both in the window, everything between them is too. The 0.01 allows
        // for rounding.
        foreach (var corner in new[] { new Vector3(-1.5f, -1.5f, 0), new Vector3(16.5f, 21.8f, 0) })
        {
            var p = camera.WorldToScreen(corner);
            Assert.InRange(p.X, -0.01f, w + 0.01f);
            Assert.InRange(p.Y, -0.01f, h + 0.01f);
        }
    }

    private static readonly string[] Controls = ["ButtonLeft", "ButtonRight", "ButtonDown", "ButtonClockwise", "ButtonCounterClockwise", "ButtonPause"];

    /// <summary>
    /// The sizes 400 x 400, 401 x 400 and 400 x 401 sit on either side of the switch between
    /// portrait and landscape, where the controls change places.
    /// </summary>
    [Theory]
    [InlineData(400, 400)]
    [InlineData(401, 400)]
    [InlineData(400, 401)]
    [InlineData(540, 960)]
    [InlineData(800, 700)]
    [InlineData(900, 800)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(1100, 1000)]
    [InlineData(1366, 768)]
    [InlineData(1000, 1000)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(400, 2160)]
    [InlineData(3840, 400)]
    [InlineData(3840, 2160)]
    [InlineData(2160, 3840)]
    public void No_control_covers_the_bottle_the_preview_box_a_panel_or_another_control_and_all_stay_in_the_window(int w, int h)
    {
        using var s = GameScreen.Open(width: w, height: h);
        var camera = s.Camera;
        // The bottle with its walls, floor and neck, and the preview box with its pipes, in window pixels.
        var keepClear = new List<(string Name, RectF Box)>
        {
            ("bottle", WorldBox(camera, -1.5f, -1.5f, 8.5f, 17.5f)),
            ("preview box", WorldBox(camera, 10.5f, 11.5f, 16.5f, 16.5f)),
            ("LevelPanel", s.Rect("LevelPanel").ScreenRect),
            ("ClockPanel", s.Rect("ClockPanel").ScreenRect),
        };
        // ScreenRect is in window pixels like the boxes from WorldBox, so the two can be compared
        // directly.
        var controls = Controls.Select(c => (Name: c, Box: s.Rect(c).ScreenRect)).ToList();

        foreach (var (name, box) in controls)
        {
            Assert.True(box.X >= -0.01f && box.Y >= -0.01f && box.X + box.Width <= w + 0.01f && box.Y + box.Height <= h + 0.01f,
                $"{name} at {box} is not wholly inside the {w} x {h} window");
            foreach (var (other, area) in keepClear)
                Assert.False(Overlap(box, area), $"{name} at {box} covers the {other} at {area} in a {w} x {h} window");
            foreach (var (other, area) in controls)
                if (other != name) Assert.False(Overlap(box, area), $"{name} at {box} covers {other} at {area} in a {w} x {h} window");
        }
        // The pause button lives on the score panel; every other control stays off it.
        var score = s.Rect("ScorePanel").ScreenRect;
        foreach (var (name, box) in controls.Where(c => c.Name != "ButtonPause"))
            Assert.False(Overlap(box, score), $"{name} at {box} covers the score panel at {score} in a {w} x {h} window");
    }

    /// <summary>
    /// A square window shows 36 units of height, so a unit is about 13.9 px at 500 and 8.3 px at
    /// 300, where the label must be switched off.
    /// </summary>
    [Theory]
    [InlineData(500, 500, true)]
    [InlineData(300, 300, false)]
    public void The_keys_beside_the_board_are_drawn_at_a_readable_size_or_not_at_all(int w, int h, bool shown)
    {
        using var s = GameScreen.Open(width: w, height: h);
        s.Host.Frames(2);
        var hint = s.Object("Keys").GetComponent<Pillfall.Engine.UI.Label>()!;
        // FontSize is in board units, so the camera's scale turns it into the height in pixels.
        var pixels = hint.FontSize * s.Camera.PixelsPerUnit;

        Assert.Equal(shown, hint.IsActiveAndEnabled);
        if (shown) Assert.True(pixels >= KeysHint.MinPixels, $"the keys are {pixels:0.0} px tall in a {w} x {h} window");
        // What is drawn fits the level panel's width.
        if (shown) Assert.True(hint.Text.Split('\n').Max(l => s.Engine.Renderer.MeasureText(l, hint.FontSize).X) <= 6, "the keys spill out of their panel");
    }

    /// <summary>
    /// Taking the minimum and the absolute difference gives a box with a positive size whichever
    /// way the window's Y axis runs, which Overlap relies on.
    /// </summary>
    private static RectF WorldBox(Pillfall.Engine.Graphics.Camera camera, float left, float bottom, float right, float top)
    {
        var a = camera.WorldToScreen(new Vector3(left, bottom, 0));
        var b = camera.WorldToScreen(new Vector3(right, top, 0));
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    // Boxes that only touch along an edge do not overlap.
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width - 0.01f && b.X < a.X + a.Width - 0.01f && a.Y < b.Y + b.Height - 0.01f && b.Y < a.Y + a.Height - 0.01f;

    /// <summary>
    /// Rounding to whole cells and degrees lets the tests match pieces exactly. The "or" is part of
    /// the name pattern, so Exists is required of pipes and corners alike and destroyed pieces are
    /// left out.
    /// </summary>
    private static List<(string Name, int X, int Y, int A)> BorderPieces(BoardHost b) =>
        b.Engine.Scenes.AllObjects()
            .Where(o => o.Name is "Pipe" or "PipeCorner" && o.Exists)
            .Select(o => (o.Name, X: (int)MathF.Round(o.Transform.Position.X), Y: (int)MathF.Round(o.Transform.Position.Y), A: (int)MathF.Round(o.Transform.LocalRotationZ)))
            .ToList();

    /// <summary>
    /// The tolerance applies to the straight-line distance, so errors in X and Y count together.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
