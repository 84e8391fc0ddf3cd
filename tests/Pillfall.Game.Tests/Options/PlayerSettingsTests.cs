using System.Text;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Game.Options;
using Xunit;

namespace Pillfall.Game.Tests.Options;

public sealed class PlayerSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, PlayerSettings.FileName);

    [Fact]
    public void Bindings_volumes_window_and_help_are_written_and_read_back_by_a_new_run()
    {
        var s = PlayerSettings.Load(FilePath, null);
        Assert.True(s.Bindings.BindKey(GameAction.Left, Key.A).Accepted);
        Assert.True(s.Bindings.BindPad(GameAction.TurnClockwise, PadButton.Y).Accepted);
        s.MusicVolume = 35;
        s.EffectsVolume = 80;
        s.Window = new WindowPlacement(120, 40, 700, 900, FullScreen: true);
        s.HelpSeen = true;
        s.Save();
        Assert.False(File.Exists(FilePath + ".tmp"));

        var log = new DebugLog();
        var again = PlayerSettings.Load(FilePath, log);
        Assert.Empty(log.Entries);
        Assert.Equal(Key.A, again.Bindings.KeyFor(GameAction.Left));
        Assert.Equal(PadButton.Y, again.Bindings.PadFor(GameAction.TurnClockwise));
        Assert.Equal(Key.Right, again.Bindings.KeyFor(GameAction.Right));
        Assert.Equal((35, 80), (again.MusicVolume, again.EffectsVolume));
        Assert.Equal(new WindowPlacement(120, 40, 700, 900, true), again.Window);
        Assert.True(again.HelpSeen);
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void An_unreadable_file_gives_the_defaults_with_a_warning_and_is_kept_aside(string contents)
    {
        File.WriteAllText(FilePath, contents);
        var log = new DebugLog();
        var s = PlayerSettings.Load(FilePath, log);

        Assert.True(s.Bindings.IsDefault);
        Assert.Equal((100, 100), (s.MusicVolume, s.EffectsVolume));
        Assert.Null(s.Window);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("using the defaults", StringComparison.Ordinal));
        Assert.Equal(contents, File.ReadAllText(FilePath + ".unreadable"));
    }

    [Fact]
    public void A_partly_readable_file_keeps_what_reads_and_names_what_does_not()
    {
        File.WriteAllText(FilePath, """
            { "musicVolume": 40, "effectsVolume": "loud",
              "keys": { "Left": "A", "Right": "NoSuchKey", "Jump": "Space" },
              "pad": { "Down": "Y" },
              "window": { "x": 5, "y": 5, "width": 12 },
              "helpSeen": true }
            """, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var log = new DebugLog();
        var s = PlayerSettings.Load(FilePath, log);

        Assert.Equal(40, s.MusicVolume);
        Assert.Equal(100, s.EffectsVolume);
        Assert.Equal(Key.A, s.Bindings.KeyFor(GameAction.Left));
        Assert.Equal(Key.Right, s.Bindings.KeyFor(GameAction.Right));
        Assert.Equal(PadButton.Y, s.Bindings.PadFor(GameAction.Down));
        Assert.Null(s.Window);
        Assert.True(s.HelpSeen);
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning).Message;
        foreach (var name in new[] { "effectsVolume", "keys.Right", "keys.Jump", "window" }) Assert.Contains(name, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Stored_bindings_that_would_share_a_key_are_not_taken_and_the_defaults_stay()
    {
        File.WriteAllText(FilePath, """{ "keys": { "Left": "Z" } }""");
        var log = new DebugLog();
        var s = PlayerSettings.Load(FilePath, log);
        Assert.True(s.Bindings.IsDefault);
        Assert.Contains(log.Entries, e => e.Message.Contains("share", StringComparison.Ordinal));
    }
}
