using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using TarvoGame;

namespace Pillfall.Game.Tests.Framework;

public class LogUtilsTests
{
    [Fact]
    public void The_framework_log_is_silent_unless_switched_on()
    {
        using var host = new HeadlessHost();

        LogUtils.d("debug line");
        LogUtils.e("error line");

        Assert.False(LogUtils.ENABLE);
        Assert.Empty(host.Engine.Log.Entries);
    }

    [Fact]
    public void Switched_on_it_writes_debug_and_error_lines_for_that_host_only()
    {
        using var quiet = new HeadlessHost();
        using var loud = new HeadlessHost();
        LogUtils.ENABLE = true;

        LogUtils.d("debug line");
        LogUtils.e("error line");
        quiet.Engine.MakeCurrent();
        LogUtils.d("not written");

        Assert.Equal([new LogEntry(LogLevel.Info, "debug line"), new LogEntry(LogLevel.Error, "error line")], loud.Engine.Log.Entries);
        Assert.Empty(quiet.Engine.Log.Entries);
    }
}
