using Pillfall.Desktop.Platform;
using Pillfall.Engine.Diagnostics;

namespace Pillfall.Desktop.Tests;

public sealed class StoreLinkOpenerTests
{
    private const string Web = "https://store.test/apps/details?id={id}";

    [Theory]
    [InlineData("market://details?id=com.tarvo.lanternlane", Web, "https://store.test/apps/details?id=com.tarvo.lanternlane")]
    [InlineData("market://details?id=com.tarvo.x&y=1", Web, null)]
    [InlineData("market://details?id=", Web, null)]
    [InlineData("market://details?id=com.tarvo.lanternlane", "", null)]
    [InlineData("market://details?id=com.tarvo.lanternlane", "https://store.test/apps", null)]
    [InlineData("https://store.test/x", Web, null)]
    public void Only_a_store_link_with_a_package_id_maps_to_the_web_page(string url, string setting, string? page) =>
        Assert.Equal(page, DesktopUrlOpener.StorePage(url, setting));

    [Theory]
    [InlineData("market://details?id=../../etc", Web, "no store page")]
    [InlineData("market://details?id=com.tarvo.x", "file:///tmp/{id}", "only web links")]
    [InlineData("javascript:alert(1)", Web, "only web links")]
    public void Anything_else_opens_nothing_and_says_why(string url, string setting, string why)
    {
        var log = new DebugLog();
        new DesktopUrlOpener(log, setting).Open(url);
        Assert.Contains(log.Lines, l => l.StartsWith("Not opening", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
    }
}
