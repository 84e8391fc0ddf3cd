using System.Text.Json;

namespace Pillfall.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public sealed class BoardWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-board-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_seeded_level_shows_its_viruses_and_the_first_pill_in_a_real_window()
    {
        var script = Path.Combine(_dir, "level.script");
        File.WriteAllText(script, "wait 200\nscreenshot level.png\ndump level.json\nquit\n");

        var run = GameWindow.Run(display, TimeSpan.FromSeconds(60), "--script", script, "--fixed-step", "--seed", "1",
            "--data-dir", Path.Combine(_dir, "data"), "--Game:FirstScene=GameScene");

        Assert.True(run.ExitCode == 0, run.Output);
        var png = Png.Read(Path.Combine(_dir, "level.png"));
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 200, "the board is (nearly) flat");

        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "level.json")));
        var objects = dump.RootElement.GetProperty("objects").EnumerateArray().ToList();
        string? Text(string name) => objects.First(o => o.GetProperty("name").GetString() == name).GetProperty("text").GetString();
        var viruses = objects.Count(o => o.GetProperty("name").GetString() is "VirusRED" or "VirusBLUE" or "VirusYELLOW" && o.GetProperty("active").GetBoolean());
        Assert.True(viruses > 0, "no virus on the board");
        Assert.Equal(viruses.ToString(), Text("TextVirus"));
        Assert.Equal("1", Text("TextLevel"));
        // Play has begun: one pill falls from the neck and the next waits in the preview box.
        Assert.Equal(2, objects.Count(o => o.GetProperty("name").GetString() == "PillHolder"));
    }
}
