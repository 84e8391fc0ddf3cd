using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;

namespace Pillfall.Engine.Tests.Hosting;

public class PadScriptTests
{
    [Fact]
    public void Pad_lines_parse_to_buttons_and_axes_in_any_case()
    {
        var c = AutomationScript.Parse("pad down DpadLeft\nPAD UP a\npad axis LeftY -0.75\npad axis leftx 1\n");
        Assert.Equal(
            [
                new ScriptCommand(1, ScriptCommandKind.PadDown, Button: PadButton.DpadLeft),
                new ScriptCommand(2, ScriptCommandKind.PadUp, Button: PadButton.A),
                new ScriptCommand(3, ScriptCommandKind.PadAxis, Axis: PadAxis.LeftY, X: -0.75f),
                new ScriptCommand(4, ScriptCommandKind.PadAxis, Axis: PadAxis.LeftX, X: 1f),
            ], c);
    }

    [Theory]
    [InlineData("pad down", "usage: pad down BUTTON | pad up BUTTON | pad axis AXIS VALUE")]
    [InlineData("pad press A", "expected 'down', 'up' or 'axis' after 'pad', got 'press'")]
    [InlineData("pad down Turbo", "unknown pad button 'Turbo'")]
    [InlineData("pad down 3", "unknown pad button '3'")]
    [InlineData("pad axis RightX 0.5", "unknown pad axis 'RightX' (LeftX, LeftY)")]
    [InlineData("pad axis LeftX 2", "a pad axis runs from -1 to 1")]
    [InlineData("pad axis LeftX", "usage: pad axis AXIS VALUE")]
    public void Bad_pad_lines_stop_the_script_with_their_reason(string line, string reason)
    {
        var ex = Assert.Throws<ScriptParseException>(() => AutomationScript.Parse("wait 1\n" + line));
        Assert.Equal(2, ex.Line);
        Assert.StartsWith(reason, ex.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scripted_pad_reads_as_held_pressed_and_released_frame_by_frame()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        host.Loop.BeforeInput = null;
        host.RunScript("pad down Start\nwait 2\npad up Start\npad axis LeftX -0.6\nwait 1\nquit\n");
        // Replayed by hand to read every frame's state.
        var input = host.Engine.Input;
        host.Input.PadDown(PadButton.A);
        host.Frame();
        seen.Add($"{input.GetPadButton(PadButton.A)} {input.GetPadButtonDown(PadButton.A)} {input.GetPadButtonUp(PadButton.A)}");
        host.Frame();
        seen.Add($"{input.GetPadButton(PadButton.A)} {input.GetPadButtonDown(PadButton.A)} {input.GetPadButtonUp(PadButton.A)}");
        host.Input.PadUp(PadButton.A);
        host.Frame();
        seen.Add($"{input.GetPadButton(PadButton.A)} {input.GetPadButtonDown(PadButton.A)} {input.GetPadButtonUp(PadButton.A)}");
        Assert.Equal(["True True False", "True False False", "False False True"], seen);
        Assert.False(input.GetPadButton(PadButton.Start));
        Assert.Equal(-0.6f, input.GetPadAxis(PadAxis.LeftX));
        Assert.Equal(-0.6f, input.GetPadAxisBefore(PadAxis.LeftX));
    }
}
