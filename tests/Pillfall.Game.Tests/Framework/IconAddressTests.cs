using Pillfall.Engine.Hosting;
using Pillfall.Game.Online;
using Pillfall.Game.Online.Database;
using TarvoGame;

namespace Pillfall.Game.Tests.Framework;

public sealed class IconAddressTests
{
    [Theory]
    [InlineData("icons/lanternlane.png", "http://127.0.0.1:4100/icons/lanternlane.png")]
    [InlineData("/icons/lanternlane.png", "http://127.0.0.1:4100/icons/lanternlane.png")]
    [InlineData("https://cdn.test/a.png?v=2", "https://cdn.test/a.png?v=2")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("market://details?id=com.x.y", null)]
    [InlineData("//other.test/a.png", null)]
    public void An_icon_is_fetched_from_its_own_address_or_from_the_service_when_relative(string icon, string? expected)
    {
        using var host = new HeadlessHost(new EngineOptions { Settings = new Settings([new("Database:Url", "embedded")]) });
        DatabaseEndpoint.For(host.Engine).Set("http://127.0.0.1:4100");
        Uri? resolved = null;
        var run = host.Engine.Game().Database.Start(IconAddress.Resolve(host.Engine, icon, (a, _) => resolved = a));
        host.Frames(1);
        Assert.False(run.IsRunning);
        Assert.Equal(expected, resolved?.AbsoluteUri);
    }
}
