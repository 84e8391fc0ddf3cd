using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tests.Support;

namespace Pillfall.Engine.Tests.Hosting;

/// <summary>
/// A device reports what is held at each poll and what was pressed since the last; the frame's keys and pointer
/// follow it exactly, and a press let go again between two frames still counts.
/// </summary>
public class DeviceInputTests
{
    /// <summary>Plays back one report a frame: "H" held now, "P" pressed since the last poll, "-" neither.</summary>
    private sealed class Device(string[] reports) : IInputSource
    {
        private int _frame;

        public void Poll(InputSnapshot into)
        {
            var r = _frame < reports.Length ? reports[_frame] : "-";
            _frame++;
            if (r.Contains('H'))
            {
                into.HeldKeys.Add(Key.Right);
                into.PointerHeld = true;
            }
            if (r.Contains('P'))
            {
                into.PressedKeys.Add(Key.Right);
                into.PointerPressed = true;
            }
        }
    }

    /// <summary>What each frame read: "D" down (and held), "H" held, "U" up, "-" nothing.</summary>
    private static string Read(bool held, bool down, bool up) => down ? "D" : held ? "H" : up ? "U" : "-";

    [Theory]
    // Held three frames, then let go.
    [InlineData("HP H H - -", "D H H U -")]
    // Pressed and released between two frames: a tap.
    [InlineData("P - -", "D U -")]
    // Let go and pressed again between two frames of a hold: up, then down.
    [InlineData("HP HP H -", "D U D U")]
    // Two quick taps in two polls in a row: neither is lost.
    [InlineData("P P - - -", "D U D U -")]
    public void Keys_and_the_pointer_read_as_the_device_says_frame_by_frame(string reports, string expected)
    {
        using var host = new HeadlessHost();
        host.Engine.InputSource = new Device(reports.Split(' '));
        var keys = new List<string>();
        var pointer = new List<string>();
        var input = host.Engine.Input;
        for (var i = 0; i < expected.Split(' ').Length; i++)
        {
            host.Frame();
            keys.Add(Read(input.GetKey(Key.Right), input.GetKeyDown(Key.Right), input.GetKeyUp(Key.Right)));
            pointer.Add(Read(input.PointerHeld, input.PointerPressedThisFrame, input.PointerReleasedThisFrame));
        }

        Assert.Equal(expected, string.Join(' ', keys));
        Assert.Equal(expected, string.Join(' ', pointer));
    }

    [Fact]
    public void Under_a_script_the_device_still_lets_go_and_the_scripts_keys_add_to_it()
    {
        using var host = new HeadlessHost();
        var script = new ScriptedInput(new Device(["HP", "H", "-", "-"]));
        host.Engine.InputSource = script;
        var right = new SceneObject("Right watcher").AddComponent(new KeyWatcher(Key.Right));
        var left = new SceneObject("Left watcher").AddComponent(new KeyWatcher(Key.Left));

        script.Tap(Key.Left);
        host.Frames(4);

        Assert.Equal((1, 1, 2), (right.Downs, right.Ups, right.HeldFrames));
        Assert.Equal((1, 1, 1), (left.Downs, left.Ups, left.HeldFrames));
    }

    [Fact]
    public void Typed_text_is_read_once()
    {
        using var host = new HeadlessHost();
        host.Input.Type("ab");
        host.Frame();
        Assert.Equal("ab", string.Concat(host.Engine.Input.TypedChars));
        host.Frame();
        Assert.Empty(host.Engine.Input.TypedChars);
    }

    private sealed class TurningWheel : IInputSource
    {
        public float Next;

        public void Poll(InputSnapshot into)
        {
            into.Wheel = Next;
            Next = 0;
        }
    }

    [Fact]
    public void The_wheel_of_the_device_and_of_the_script_adds_up_for_one_frame_only()
    {
        using var host = new HeadlessHost();
        var device = new TurningWheel();
        var script = new ScriptedInput(device);
        host.Engine.InputSource = script;

        device.Next = -2;
        script.Scroll(0.5f);
        host.Frame();
        Assert.Equal(-1.5f, host.Engine.Input.Wheel);
        host.Frame();
        Assert.Equal(0, host.Engine.Input.Wheel);
    }
}
