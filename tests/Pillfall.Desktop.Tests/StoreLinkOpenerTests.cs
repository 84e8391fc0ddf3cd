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

    [Theory]
    [InlineData(null, "no program to open web pages")]
    [InlineData(FakeOpener.Kind.GivesUp, "ended with status 3")]
    [InlineData(FakeOpener.Kind.Opens, null)]
    public async Task A_page_the_machine_cannot_open_is_reported_back_once_with_the_reason(FakeOpener.Kind? kind, string? reason)
    {
        var dir = Directory.CreateTempSubdirectory("pillfall-opener-").FullName;
        try
        {
            var program = kind is { } k ? FakeOpener.Write(dir, k) : Path.Combine(dir, "no-such-opener");
            var failed = new TaskCompletionSource<string>();
            var log = new DebugLog();
            new DesktopUrlOpener(log, Web, opener: program).Open("market://details?id=com.tarvo.lanternlane", why => failed.TrySetResult(why));

            if (reason is not null)
            {
                var why = await failed.Task.WaitAsync(TimeSpan.FromSeconds(30));
                Assert.Contains(reason, why, StringComparison.Ordinal);
                Assert.Contains(log.Lines, l => l.StartsWith("Could not open https://store.test/apps/details?id=com.tarvo.lanternlane", StringComparison.Ordinal));
                return;
            }
            // The opener ran with the page as its one argument; nothing was reported back.
            Assert.True(SpinWait.SpinUntil(() => FakeOpener.Opened(dir) is { Length: > 0 }, TimeSpan.FromSeconds(30)), "the opener never ran");
            Assert.Equal("https://store.test/apps/details?id=com.tarvo.lanternlane", FakeOpener.Opened(dir));
            await Task.Delay(200);
            Assert.False(failed.Task.IsCompleted);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
