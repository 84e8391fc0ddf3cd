using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Pillfall.Desktop.Hosting;

/// <summary>
/// What a second start on a data folder in use shows in its own window: that the game is already running, until a
/// key, a click, the window's close button or a few seconds end it. It reads and writes nothing of the game's.
/// </summary>
public static class AlreadyRunningNotice
{
    public const string Title = "Pillfall is already running";
    public const string Detail = "Another Pillfall window is using the same data folder.";
    public const string Closing = "Press any key to close.";
    public const int Width = 560;
    public const int Height = 200;
    public static readonly TimeSpan Stays = TimeSpan.FromSeconds(10);

    private static readonly Color Backdrop = new(24, 28, 48, 255);
    private static readonly Color Ink = new(245, 245, 250, 255);
    private static readonly Color Faint = new(170, 178, 205, 255);

    /// <summary>Shows the notice in the window opened hidden by <see cref="DesktopWindowHost.OpenHidden"/>, then returns.</summary>
    public static void Show()
    {
        Raylib.SetWindowSize(Width, Height);
        var m = Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(m);
        Raylib.SetWindowPosition((int)at.X + Math.Max(0, (Raylib.GetMonitorWidth(m) - Width) / 2), (int)at.Y + Math.Max(0, (Raylib.GetMonitorHeight(m) - Height) / 2));
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetTargetFPS(30);
        var font = LoadFont();
        var clock = Stopwatch.StartNew();
        try
        {
            while (!Raylib.WindowShouldClose() && clock.Elapsed < Stays)
            {
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Backdrop);
                Centred(font, Title, 34, 48, Ink);
                Centred(font, Detail, 20, 108, Faint);
                Centred(font, Closing, 20, 140, Faint);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            if (font is { } f) Raylib.UnloadFont(f);
        }
    }

    private static void Centred(Font? font, string text, int size, int y, Color colour)
    {
        var width = Raylib.GetScreenWidth();
        if (font is { } f)
        {
            var measured = Raylib.MeasureTextEx(f, text, size, 0);
            Raylib.DrawTextEx(f, text, new Vector2((width - measured.X) / 2, y), size, 0, colour);
        }
        else
        {
            Raylib.DrawText(text, (width - Raylib.MeasureText(text, size)) / 2, y, size, colour);
        }
    }

    // The game's own face, carried inside the program; raylib's built-in one if that cannot be read.
    private static Font? LoadFont()
    {
        if (Pillfall.Desktop.Graphics.FontCache.ReadGameFont() is not { } data) return null;
        var font = Raylib.LoadFontFromMemory(".ttf", data, 34, null!, 0);
        if (font.Texture.Id == 0) return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }
}
