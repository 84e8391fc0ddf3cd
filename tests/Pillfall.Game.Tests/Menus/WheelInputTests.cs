using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Game.Screens;
using Xunit;

namespace Pillfall.Game.Tests.Menus;

public sealed class WheelInputTests
{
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
    public void The_devices_wheel_of_each_frame_reaches_the_menus_and_lasts_that_frame_only()
    {
        var device = new TurningWheel();
        using var host = new HeadlessHost(new EngineOptions { InputSource = new ScriptedInput(device) }, PillfallGame.Install);
        host.Engine.Scenes.Register("Empty", _ => { });
        host.Load("Empty");

        device.Next = -2;
        host.Frame();
        Assert.Equal(-2, WheelInput.Current(host.Engine));
        host.Frame();
        Assert.Equal(0, WheelInput.Current(host.Engine));
    }
}
