// The yardstick for start-up: a bare Raylib-cs window of the game's size that shows one frame
// of N plain sprites and reports how long after process start that frame was shown.
using System.Diagnostics;
using Raylib_cs;

var sprites = args.Length > 0 ? int.Parse(args[0]) : 0;
var frames = args.Length > 1 ? int.Parse(args[1]) : 1;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(540, 960, "Bare");
Raylib.SetTargetFPS(60);
var img = Raylib.GenImageColor(32, 32, Color.Red);
var tex = Raylib.LoadTextureFromImage(img);
Raylib.UnloadImage(img);
for (var f = 0; f < frames; f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    for (var i = 0; i < sprites; i++)
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, 32, 32), new Rectangle(20 + i % 16 * 32, 20 + i / 16 % 28 * 32, 30, 30),
            new System.Numerics.Vector2(15, 15), i % 4 * 90, Color.White);
    Raylib.EndDrawing();
    if (f == 0) Console.Error.WriteLine($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after start");
}
Raylib.UnloadTexture(tex);
Raylib.CloseWindow();
