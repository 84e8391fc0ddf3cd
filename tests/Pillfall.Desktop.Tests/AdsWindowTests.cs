using System.Diagnostics;
using System.Globalization;

namespace Pillfall.Desktop.Tests;

/// <summary>The in-window ads in the real window, their close button clicked with real X events.</summary>
[Collection(DisplayCollection.Name)]
public sealed class AdsWindowTests(XvfbDisplay display) : IDisposable
{
    private const int Width = 540, Height = 960;

    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-ads-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string At(string name) => Path.Combine(_dir, name);

    private static DumpedScene? TryRead(string path)
    {
        try
        {
            return File.Exists(path) ? DumpedScene.Read(path) : null;
        }
        catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display.Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
        return output.Trim();
    }

    [Fact]
    public async Task An_interstitial_over_the_home_screen_counts_down_then_a_real_click_on_close_takes_it_away()
    {
        // 3 s of countdown at 60 frames a second; the long last wait is where the click comes.
        File.WriteAllText(At("ad.script"), """
            wait 30
            screenshot countdown.png
            dump countdown.json
            wait 200
            screenshot closable.png
            dump closable.json
            wait 900
            dump after.json
            screenshot after.png
            quit
            """);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopRun.GameDll, "--script", At("ad.script"), "--real-input", "--fixed-step", "--seed", "1", "--data-dir", At("data"),
                     "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture),
                     "--Ads:Test:Open=interstitial", "--Ads:Test:InterstitialSeconds=3", "--Ads:Test:LoadSeconds=0" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        psi.Environment["XDG_RUNTIME_DIR"] = Path.Combine(Path.GetTempPath(), "pillfall-no-sound-" + Guid.NewGuid().ToString("N"));
        using var game = Process.Start(psi)!;
        var output = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            var clock = Stopwatch.StartNew();
            DumpedScene? closable = null;
            while (closable is null && clock.Elapsed < TimeSpan.FromSeconds(90) && !game.HasExited)
            {
                Thread.Sleep(100);
                closable = TryRead(At("closable.json"));
            }
            Assert.True(closable is not null, "the game never reached the closable card: " + (game.HasExited ? await output : ""));

            var countdown = DumpedScene.Read(At("countdown.json"));
            Assert.Contains(countdown.Items, i => i.Name == "(house interstitial)" && i.Active);
            Assert.Contains(countdown.Items, i => i.Name == "Status" && i.Active && i.Text is { } t && t.StartsWith("Close in ", StringComparison.Ordinal));
            Assert.DoesNotContain(countdown.Items, i => i.Name == "ButtonClose" && i.Active);
            // A sibling app of the shipped configuration (the banner set up beside it may have taken the first).
            Assert.Contains(countdown.Items, i => i.Name == "AppName" && i.Active && i.Text is "Lantern Lane" or "Orbit Gardener");

            var close = closable.Items.Single(i => i.Name == "ButtonClose" && i.Active);
            var window = Xdotool("search", "--sync", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[^1];
            var (x, y) = close.Center;
            Xdotool("mousemove", "--window", window, ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(200);
            // A quick click, pressed and let go inside one frame, as a touchpad tap gives.
            Xdotool("click", "1");

            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            await game.WaitForExitAsync(limit.Token);
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        var after = DumpedScene.Read(At("after.json"));
        Assert.Equal("HomeScene", after.Scene);
        Assert.DoesNotContain(after.Items, i => i.Name == "(house interstitial)");
        // The next interstitial was asked for and the icon was fetched from the local service and kept.
        Assert.Contains(Directory.EnumerateFiles(Path.Combine(At("data"), "icons")), f => f.EndsWith(".png", StringComparison.Ordinal));

        var before = Png.Read(At("closable.png"));
        var gone = Png.Read(At("after.png"));
        Assert.NotEqual(before.Pixel(Width / 2, 200), gone.Pixel(Width / 2, 200));
    }

    [Fact]
    public void The_rectangle_banner_stands_at_the_bottom_of_the_window_with_a_sibling_apps_icon_and_name()
    {
        File.WriteAllText(At("banner.script"), """
            wait 240
            screenshot banner.png
            dump banner.json
            quit
            """);
        var run = DesktopRun.Run(display.Display, TimeSpan.FromSeconds(90), "--script", At("banner.script"), "--fixed-step", "--seed", "1",
            "--data-dir", At("data"), "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture),
            "--Ads:Test:Open=banner", "--Ads:Test:LoadSeconds=0");
        Assert.True(run.ExitCode == 0, run.Output);

        var dump = DumpedScene.Read(At("banner.json"));
        var banner = dump.Items.Single(i => i.Name == "BannerRect");
        Assert.True(banner.Active);
        Assert.Equal((300f, 250f, Height), (banner.Rect!.Value.W, banner.Rect.Value.H, banner.Bottom));
        Assert.Contains(dump.Items, i => i.Name == "AppName" && i.Active && i.Path.Contains("BannerRect", StringComparison.Ordinal) && i.Text is { Length: > 0 } t && t != "More games");

        // The icon is drawn: the banner's middle holds many colours, not the flat placeholder.
        var png = Png.Read(At("banner.png"));
        var (cx, cy) = banner.Center;
        var colours = new HashSet<(byte, byte, byte, byte)>();
        for (var dx = -40; dx <= 40; dx += 4)
            for (var dy = -60; dy <= 20; dy += 4)
                colours.Add(png.Pixel((int)cx + dx, (int)cy + dy));
        Assert.True(colours.Count > 20, $"{colours.Count} colours in the icon's place");
    }
}
