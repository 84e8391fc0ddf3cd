using System.Text.Json;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tests.Support;

namespace Pillfall.Engine.Tests.Hosting;

public class AutomationScriptTests
{
    [Fact]
    public void Every_command_parses_with_its_arguments_and_comments_and_blank_lines_are_skipped()
    {
        const string script = """
            # a whole-line comment

            wait 3   # trailing comment
            key down left
            KEY UP Left
            tap 5
            tap esc
            pointer down 10 20.5
            pointer up 10 20.5
            pointer move -1 2
            click 270 480
            type hello world
            resize 800 600
            screenshot shot.png
            dump out/scene.json
            wait-for ready.flag
            quit
            """;

        var c = AutomationScript.Parse(script);

        Assert.Equal(
            [
                new ScriptCommand(3, ScriptCommandKind.Wait, Frames: 3),
                new ScriptCommand(4, ScriptCommandKind.KeyDown, Key: Key.Left),
                new ScriptCommand(5, ScriptCommandKind.KeyUp, Key: Key.Left),
                new ScriptCommand(6, ScriptCommandKind.Tap, Key: Key.D5),
                new ScriptCommand(7, ScriptCommandKind.Tap, Key: Key.Escape),
                new ScriptCommand(8, ScriptCommandKind.PointerDown, X: 10, Y: 20.5f),
                new ScriptCommand(9, ScriptCommandKind.PointerUp, X: 10, Y: 20.5f),
                new ScriptCommand(10, ScriptCommandKind.PointerMove, X: -1, Y: 2),
                new ScriptCommand(11, ScriptCommandKind.Click, X: 270, Y: 480),
                new ScriptCommand(12, ScriptCommandKind.Type, Argument: "hello world"),
                new ScriptCommand(13, ScriptCommandKind.Resize, X: 800, Y: 600),
                new ScriptCommand(14, ScriptCommandKind.Screenshot, Argument: "shot.png"),
                new ScriptCommand(15, ScriptCommandKind.Dump, Argument: "out/scene.json"),
                new ScriptCommand(16, ScriptCommandKind.WaitFor, Argument: "ready.flag"),
                new ScriptCommand(17, ScriptCommandKind.Quit),
            ],
            c);
    }

    [Theory]
    [InlineData("frobnicate")]
    [InlineData("wait")]
    [InlineData("wait x")]
    [InlineData("wait -1")]
    [InlineData("wait 2 3")]
    [InlineData("key sideways A")]
    [InlineData("key down")]
    [InlineData("key down NoSuchKey")]
    [InlineData("tap None")]
    [InlineData("tap 12")]
    [InlineData("tap Left,Right")]
    [InlineData("pointer down 1")]
    [InlineData("pointer press 1 2")]
    [InlineData("click 1 y")]
    [InlineData("click 1 NaN")]
    [InlineData("click 1 Infinity")]
    [InlineData("resize 0 600")]
    [InlineData("screenshot")]
    [InlineData("dump a.json b.json")]
    [InlineData("quit now")]
    [InlineData("type")]
    [InlineData("wait-for")]
    [InlineData("wait-for a b")]
    public void A_bad_line_stops_the_parse_with_its_own_line_number(string bad)
    {
        var script = "# header\nwait 1\n\n   \ntap Space\n" + bad + "\nquit\n";

        var ex = Assert.Throws<ScriptParseException>(() => AutomationScript.Parse(script));

        Assert.Equal(6, ex.Line);
        Assert.StartsWith("line 6: ", ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("6", ex.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_with_a_bad_line_runs_no_frame_at_all()
    {
        using var host = new HeadlessHost();
        var pressed = false;
        host.Engine.Scenes.Register("S", _ => new SceneObject("watcher").AddComponent(new KeyWatcher(Key.Space, () => pressed = true)));
        host.Load("S");

        Assert.Throws<ScriptParseException>(() => host.RunScript("tap Space\nwait 2\nwait two\n"));

        Assert.Equal(0, host.Engine.Clock.FrameCount);
        Assert.False(pressed);
    }

    [Fact]
    public void Windows_line_endings_count_lines_the_same()
    {
        var ex = Assert.Throws<ScriptParseException>(() => AutomationScript.Parse("wait 1\r\nwait 2\r\nbogus\r\n"));
        Assert.Equal(3, ex.Line);
    }
}
