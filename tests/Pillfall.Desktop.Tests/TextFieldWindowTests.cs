using System.Numerics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// Typed text from the real keyboard reaches a text field once. No game screen has a text field yet, so the
/// desktop host runs here, in the test's own process, with the one scene the test hands it: the same start-up,
/// window, input source and script runner as the game, only a different scene to open.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class TextFieldWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-text-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static void BuildForm(Scene scene)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var field = new SceneObject("Name", canvas.Transform);
        field.AddComponent<TextField>().Placeholder = "name";
        field.GetComponent<UiRect>()!.Size = new Vector2(400, 80);
    }

    [Fact]
    public void Text_typed_on_the_real_keyboard_reaches_a_text_field_clicked_with_the_real_mouse_each_character_once()
    {
        const string typed = "Pill 42x";
        var script = Path.Combine(_dir, "type.script");
        File.WriteAllText(script, "wait 10\ndump ready.json\n" + GameWindow.Handshake("clicked", 2) + "wait-for typed\nwait 20\ndump typed.json\nquit\n");

        var code = GameWindow.RunHere(display, _dir, () => Program.Run(["--script", script, "--real-input", "--fixed-step", "--data-dir", Path.Combine(_dir, "data"),
            "--Audio:Enabled=false", "--Database:Url=http://127.0.0.1:9"], (engine, _) => engine.Scenes.Register("Form", BuildForm), "Form"), window =>
        {
            try
            {
                window.WaitFor("ready.json");
                var field = window.Dump("ready.json").Get("Name");
                window.FindOwnWindow();
                // The field has the focus once the game has read the click.
                window.Step("clicked", () => window.Click(field));
                window.Type(typed);
            }
            finally
            {
                // Whatever happened, let the script end so the window closes.
                window.Signal("clicked");
                window.Signal("typed");
            }
        });

        Assert.Equal(0, code);
        Assert.Equal(typed, DumpedScene.Read(Path.Combine(_dir, "typed.json")).Get("Name").Text);
    }
}
