using System.Globalization;
using System.Numerics;
using Pillfall.Engine.Scenes;
using Pillfall.Game;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Feedback;
using Pillfall.Game.Scenes;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// The points that rise from a burst against the bottle's walls, as the real window draws them: light yellow
/// text over the light wall cannot be read, so none of it may land on a wall.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class BurstTextWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-burst-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The frame at which the probe bursts; the script looks a few frames later.</summary>
    private const int BurstFrame = 195;

    // Once play runs, bursts four viruses standing against the left wall and four against the right, as the
    // board's own clearing would show them.
    private sealed class BurstProbe : Component
    {
        private bool _done;

        protected override void Update()
        {
            var board = Engine.Scenes.FindObjectOfType<GameManager>();
            if (_done || board is not { gameRunning: true } || Engine.Clock.FrameCount < BurstFrame) return;
            _done = true;
            var feedback = board.GetComponent<BoardFeedback>()!;
            foreach (var x in new[] { 0, board.width - 1 })
            {
                var pieces = new HashSet<Square>();
                for (var y = 2; y < 6; y++) pieces.Add(board.viruses[0].Instantiate<Virus>(new Vector3(x, y, 0)));
                feedback.ShowBurst(pieces, 100, 1);
            }
        }
    }

    // The rising points' colour, as the window draws it over the dark bottle.
    private static bool PointsYellow((byte R, byte G, byte B, byte A) p) => p.R > 225 && p.G > 205 && p.B < 200 && p.R - p.B > 60;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(500, 500)]
    public void The_points_of_a_burst_against_either_wall_are_drawn_inside_the_bottle(int width, int height)
    {
        var script = Path.Combine(_dir, "burst.script");
        File.WriteAllText(script, $"wait {BurstFrame + 10}\ndump burst.json\nscreenshot burst.png\nquit\n");
        var code = GameWindow.RunHere(display, _dir, () => Program.Run(["--script", script, "--fixed-step", "--seed", "1", "--data-dir", Path.Combine(_dir, "data"), "--Database:Url=off",
            "--Audio:Enabled=false", "--Ads:Enabled=false", "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture)],
            (engine, after) =>
            {
                PillfallGame.Install(engine, after);
                engine.Scenes.Register("BurstCheck", scene =>
                {
                    GameScene.Build(scene, engine);
                    new SceneObject(engine, "Probe").AddComponent<BurstProbe>();
                });
            }, "BurstCheck"));
        Assert.Equal(0, code);

        var dump = DumpedScene.Read(Path.Combine(_dir, "burst.json"));
        var shot = Png.Read(Path.Combine(_dir, "burst.png"));
        var labels = dump.Items.Where(i => i.Name == "FxText" && i.Active).ToList();
        Assert.Equal(["+100", "+100"], labels.Select(l => l.Text));
        const int boardWidth = 8;
        foreach (var label in labels)
        {
            // A label's box is 8 cells wide about its place: that gives window pixels per cell.
            var r = label.Rect!.Value;
            var perCell = r.W / 8;
            float Pixel(float cellX) => r.X + r.W / 2 + (cellX - label.X) * perCell;
            // The walls' cells, -1 and the board's width, with a little room beyond them.
            var strips = new[] { (Pixel(-2f), Pixel(-0.5f)), (Pixel(boardWidth - 0.5f), Pixel(boardWidth + 1f)) };
            var onWall = 0;
            foreach (var (from, to) in strips)
                for (var y = (int)r.Y; y < (int)(r.Y + r.H); y++)
                    for (var x = Math.Max(0, (int)from); x < Math.Min(shot.Width, (int)to); x++)
                        if (PointsYellow(shot.Pixel(x, y))) onWall++;
            Assert.True(onWall == 0, $"{onWall} pixels of '{label.Text}' at {label.X:0.00} lie on a wall in the {width}x{height} window");
        }
        var folder = Environment.GetEnvironmentVariable("PILLFALL_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(_dir, "burst.png"), Path.Combine(folder, $"burst-{width}x{height}.png"), overwrite: true);
    }
}
