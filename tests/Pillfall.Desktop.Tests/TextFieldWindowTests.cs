using System.Numerics;
using System.Runtime.InteropServices;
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

    // The window library reads the display from the process's native environment, which .NET's own does not change.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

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
        File.WriteAllText(script, "wait 10\ndump ready.json\nwait-for typed\nwait 20\ndump typed.json\nquit\n");
        Assert.Equal(0, SetNativeEnvironment("DISPLAY", display.Display, 1));

        Exception? failure = null;
        var keyboard = new Thread(() =>
        {
            try
            {
                var ready = Path.Combine(_dir, "ready.json");
                for (var i = 0; i < 3000 && !File.Exists(ready); i++) Thread.Sleep(10);
                var field = DumpedScene.Read(ready).Get("Name");
                var window = RealWindow.Xdotool(display.Display, "search", "--sync", "--all", "--pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Pillfall$")
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                RealWindow.Xdotool(display.Display, "windowfocus", "--sync", window);
                var (x, y) = field.Center;
                RealWindow.Xdotool(display.Display, "mousemove", "--window", window, ((int)x).ToString(System.Globalization.CultureInfo.InvariantCulture), ((int)y).ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "1");
                Thread.Sleep(100);
                RealWindow.Xdotool(display.Display, "type", "--delay", "40", typed);
                Thread.Sleep(100);
            }
            catch (Exception ex)
            {
                failure = ex;
            }
            finally
            {
                // Whatever happened, let the script end so the window closes.
                File.WriteAllText(Path.Combine(_dir, "typed"), "");
            }
        });
        keyboard.Start();

        var code = Program.Run(["--script", script, "--real-input", "--fixed-step", "--data-dir", Path.Combine(_dir, "data"),
            "--Audio:Enabled=false", "--Database:Url=http://127.0.0.1:9"], (engine, _) => engine.Scenes.Register("Form", BuildForm), "Form");
        keyboard.Join();
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);

        Assert.Equal(0, code);
        Assert.Equal(typed, DumpedScene.Read(Path.Combine(_dir, "typed.json")).Get("Name").Text);
    }
}
