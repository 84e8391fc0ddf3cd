namespace Pillfall.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public sealed class SoundOutputTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-sound-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_home_music_reaches_the_sound_server_well_above_silence()
    {
        using var sink = new NullSink(_dir);
        var script = Path.Combine(_dir, "listen.script");
        File.WriteAllText(script, "wait 360\nquit\n");

        var run = GameWindow.Run(display, sink.RuntimeDir, TimeSpan.FromSeconds(60), "--script", script, "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("plays silently", run.Output);
        Assert.True(sink.RecordedSeconds > 4, $"only {sink.RecordedSeconds:0.0} s recorded");
        // Seconds 3 to 5: the music has started by then whatever the machine's speed. -40 dBFS is 0.01.
        var rms = sink.Rms(3, 5);
        Assert.True(rms > 0.01, $"the music at the sink is too quiet: RMS {rms:0.0000}");
    }

    [Fact]
    public void Without_a_sound_device_the_game_plays_silently_and_says_so_once()
    {
        var script = Path.Combine(_dir, "quiet.script");
        File.WriteAllText(script, "wait 60\nquit\n");

        var run = GameWindow.Run(display, TimeSpan.FromSeconds(60), "--script", script, "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Single(run.Output.Split('\n'), l => l.Contains("plays silently"));
    }
}
