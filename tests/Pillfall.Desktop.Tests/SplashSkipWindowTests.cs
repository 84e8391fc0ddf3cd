namespace Pillfall.Desktop.Tests;

/// <summary>
/// Enter pressed on the real keyboard while the splash's picture is up: the home screen shows at once, whole, and
/// the same press does not also press the EASY button that has the focus.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SplashSkipWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-splash-skip-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static bool Shown(DumpedScene s, string name) => s.Items.Any(i => i.Name == name && i.Active);

    [Fact]
    public void Enter_during_the_splash_shows_the_home_screen_at_once_without_pressing_EASY()
    {
        // Untouched, the splash's picture holds and fades until frame 65; every frame until then is dumped.
        const int SplashFrames = 65;
        using var game = GameWindow.Start(display, _dir,
            GameWindow.DumpEveryFrame(SplashFrames + 5) + "wait 30\nscreenshot after.png\ndump after.json\nquit\n");
        game.Key("Return");
        game.WaitForExit();

        var frames = game.Frames(SplashFrames + 5).ToList();
        var skipped = frames.FirstOrDefault(f => f.Scene == "HomeScene" && !Shown(f, "Fade"));
        Assert.True(skipped is not null, "the splash's picture was still up at its natural end");
        Assert.True(skipped.Frame < frames.First(f => f.Scene == "HomeScene").Frame + SplashFrames - 5,
            $"the splash ended at frame {skipped.Frame}, no sooner than untouched");
        // The frame before it still showed the splash: the press landed while it was up.
        Assert.True(Shown(frames[frames.IndexOf(skipped) - 1], "SplashTitle"));

        var after = DumpedScene.Read(Path.Combine(_dir, "after.json"));
        Assert.Equal("HomeScene", after.Scene);
        Assert.False(Shown(after, "ModePanel"), "Enter also pressed EASY: the mode panel opened");
        // The picture: the home screen itself, EASY's green where the splash's dusk and title were.
        var shot = Png.Read(Path.Combine(_dir, "after.png"));
        var easy = after.Get("ButtonEasy").Center;
        var (r, g, b, _) = shot.Pixel((int)easy.X + 200, (int)easy.Y - 30);
        Assert.True(g > r + 40 && g > b + 20, $"no EASY button in the picture at its place: {r},{g},{b}");
        // Kept for a person to look at when PILLFALL_SHOTS names a folder.
        if (Environment.GetEnvironmentVariable("PILLFALL_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(Path.Combine(_dir, "after.png"), Path.Combine(folder, "splash-skipped.png"), overwrite: true);
        }
    }
}
