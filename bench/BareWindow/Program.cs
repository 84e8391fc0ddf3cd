// The yardstick for start-up and frame cost: a bare Raylib-cs window of the game's size that shows
// frames of N plain sprites and reports how long after process start the first was shown. Given a
// number of warm-up frames it also reports the CPU time of the frames after them, for comparison with
// the game's frame-cost run. With 0 frames it runs until it is stopped. A key pressed turns the background from black
// to grey or back (bench/latency.sh); with --keys it moves a square from one side to the other instead (compare.sh's
// key-to-screen row), so the time from a key to the screen can be measured against it.
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

var keys = args.Contains("--keys");
args = args.Where(a => a != "--keys").ToArray();
var sprites = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 0;
var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
int? warmUp = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : null;
var endless = frames <= 0;
var side = false;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(540, 960, "Bare");
Raylib.SetTargetFPS(60);
var img = Raylib.GenImageColor(32, 32, Color.Red);
var tex = Raylib.LoadTextureFromImage(img);
Raylib.UnloadImage(img);
var process = Process.GetCurrentProcess();
var cpu0 = TimeSpan.Zero;
var wall = new Stopwatch();
var grey = false;
for (var f = 0; endless || f < (warmUp ?? 0) + frames; f++)
{
    if (endless && Raylib.WindowShouldClose()) break;
    if (warmUp is { } w && f == w)
    {
        process.Refresh();
        cpu0 = process.TotalProcessorTime;
        wall.Start();
    }
    while (Raylib.GetKeyPressed() != 0)
    {
        if (keys) side = !side;
        else grey = !grey;
    }
    Raylib.BeginDrawing();
    Raylib.ClearBackground(grey ? Color.DarkGray : Color.Black);
    for (var i = 0; i < sprites; i++)
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, 32, 32), new Rectangle(20 + i % 16 * 32, 20 + i / 16 % 28 * 32, 30, 30),
            new System.Numerics.Vector2(15, 15), i % 4 * 90, Color.White);
    if (keys) Raylib.DrawRectangle(side ? 400 : 100, 800, 40, 40, Color.White);
    Raylib.EndDrawing();
    if (f == 0) Console.Error.WriteLine($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after start");
}
if (warmUp is not null)
{
    process.Refresh();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"frames={frames} sprites={sprites} cpu_s={(process.TotalProcessorTime - cpu0).TotalSeconds:0.000} wall_s={wall.Elapsed.TotalSeconds:0.000}"));
}
Raylib.UnloadTexture(tex);
Raylib.CloseWindow();
