using Pillfall.Engine.Storage;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// A turn made with the real keyboard is heard as the on-screen turn button is: X key presses go to the real
/// window while the game plays into a private sound server whose null sink is recorded.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class KeySoundWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-keysound-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Z_pressed_on_the_keyboard_is_heard_at_the_sound_server_with_the_music_off()
    {
        // The music is switched off, so what the sink hears after the key is the turn's sound alone.
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        var prefs = new PreferenceStore(Path.Combine(data, DataFolder.PreferencesFile));
        prefs.SetInt("music", 0);
        prefs.Flush();
        using var sink = new NullSink(_dir);
        // By frame 240 the first pill is falling in the bottle and every clip has been made.
        using var game = GameWindow.Start(display, _dir, new GameOptions
        {
            Script = "wait 240\ndump ready.json\nwait-for pressed\nwait 90\ndump after.json\nquit\n",
            SoundServer = sink.RuntimeDir,
            Audio = true,
            Args = ["--Game:FirstScene=GameScene"],
        });
        game.WaitFor("ready.json");
        // Six tenths of a second recorded in the quiet before the key, then a second after it.
        var ready = sink.RecordedSeconds;
        game.WaitUntil(() => sink.RecordedSeconds > ready + 0.6, "the sink to record the quiet before the key");
        var before = sink.RecordedSeconds;
        game.Key("z");
        game.WaitUntil(() => sink.RecordedSeconds > before + 1, "the sink to record a second after the key");
        game.Signal("pressed");
        game.WaitForExit();

        Assert.DoesNotContain("plays silently", game.Output);
        var quiet = sink.Rms(before - 0.5, before);
        var turn = sink.Rms(before, before + 0.8);
        Assert.True(quiet < 0.002, $"the sink was not quiet before the key: RMS {quiet:0.0000}");
        Assert.True(turn > 0.003, $"nothing was heard after Z: RMS {turn:0.0000} (before it {quiet:0.0000})");
    }
}
