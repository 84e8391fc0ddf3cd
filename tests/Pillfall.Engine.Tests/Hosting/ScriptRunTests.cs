using System.Numerics;
using System.Text.Json;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tests.Support;
using Pillfall.Engine.UI;

namespace Pillfall.Engine.Tests.Hosting;

public class ScriptRunTests
{
    private const string Script = """
        # press the button, tap space, hold left for three frames, then dump and quit
        wait 2
        click 270 480
        wait 2
        tap Space
        wait 1
        key down Left
        wait 3
        key up Left
        wait 1
        dump out/scene.json
        quit
        wait 100
        """;

    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            Host = new HeadlessHost();
            Host.Engine.Scenes.Register("Menu", _ =>
            {
                var canvas = new SceneObject("Canvas");
                canvas.AddComponent<Canvas>();
                var button = new SceneObject("Play", canvas.Transform);
                button.AddComponent<UiImage>();
                Button = button.AddComponent<Button>();
                button.GetComponent<UiRect>()!.Size = new Vector2(400, 200);
                var caption = new SceneObject("Caption", button.Transform);
                caption.AddComponent<Label>().Text = "Play";
                Space = new SceneObject("Space watcher").AddComponent(new KeyWatcher(Key.Space));
                Left = new SceneObject("Left watcher").AddComponent(new KeyWatcher(Key.Left));
                var piece = new SceneObject("Piece");
                piece.Transform.Position = new Vector3(1.5f, -2, 0);
                new SceneObject("Hidden").SetActive(false);
            });
            Host.Load("Menu");
            Button!.Clicked += () => Clicks++;
        }

        public HeadlessHost Host { get; }
        public Button? Button { get; private set; }
        public KeyWatcher? Space { get; private set; }
        public KeyWatcher? Left { get; private set; }
        public int Clicks { get; private set; }
        public TempDir Dir { get; } = new();

        public void Dispose()
        {
            Host.Dispose();
            Dir.Dispose();
        }
    }

    [Fact]
    public void A_script_drives_input_frame_by_frame_and_stops_at_quit()
    {
        using var f = new Fixture();

        var frames = f.Host.RunScript(Script, f.Dir.Path);

        Assert.Equal(1, f.Clicks);
        Assert.Equal((1, 1, 1), (f.Space!.Downs, f.Space.Ups, f.Space.HeldFrames));
        Assert.Equal((1, 3), (f.Left!.Downs, f.Left.HeldFrames));
        Assert.True(f.Host.Engine.Lifetime.QuitRequested);
        // The waits add up to 9 frames; dump and quit run at the start of the tenth, which is the last.
        Assert.Equal(10, frames);
    }

    [Fact]
    public void Dump_writes_each_object_with_its_name_position_active_flag_and_text()
    {
        using var f = new Fixture();

        f.Host.RunScript(Script, f.Dir.Path);

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(f.Dir.Path, "out", "scene.json")));
        Assert.Equal("Menu", doc.RootElement.GetProperty("scene").GetString());
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("name").GetString()!);
        Assert.Equal(["Canvas", "Caption", "Hidden", "Left watcher", "Piece", "Play", "Space watcher"], objects.Keys.Order(StringComparer.Ordinal));
        Assert.Equal([1.5, -2, 0], objects["Piece"].GetProperty("position").EnumerateArray().Select(e => e.GetDouble()));
        Assert.False(objects["Hidden"].GetProperty("active").GetBoolean());
        Assert.True(objects["Piece"].GetProperty("active").GetBoolean());
        Assert.Equal("Play", objects["Caption"].GetProperty("text").GetString());
        Assert.Equal("Canvas/Play/Caption", objects["Caption"].GetProperty("path").GetString());
        Assert.False(objects["Piece"].TryGetProperty("text", out _));
        Assert.Equal([170, 430, 200, 100], objects["Play"].GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()));
    }

    [Fact]
    public void Wait_for_holds_the_script_frame_after_frame_until_its_file_exists_and_a_dump_names_the_keys_held()
    {
        using var f = new Fixture();
        var runner = new ScriptRunner(AutomationScript.Parse("key down Left\nwait 1\nwait-for go.flag\ndump after.json\nquit\n"), f.Host.Engine, f.Host.Input, null, f.Dir.Path);
        f.Host.Loop.BeforeInput = runner.BeforeFrame;

        f.Host.Frames(30);
        Assert.False(runner.Finished);
        Assert.False(File.Exists(Path.Combine(f.Dir.Path, "after.json")));

        File.WriteAllText(Path.Combine(f.Dir.Path, "go.flag"), "");
        f.Host.Frame();

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(f.Dir.Path, "after.json")));
        Assert.Equal(["Left"], doc.RootElement.GetProperty("keys").EnumerateArray().Select(k => k.GetString()));
        Assert.Equal(31, f.Left!.HeldFrames);
        Assert.True(f.Host.Engine.Lifetime.QuitRequested);
    }
}
