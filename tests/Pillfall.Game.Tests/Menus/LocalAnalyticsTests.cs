using Pillfall.Game.PhoneServices.Analytics;
using Xunit;

namespace Pillfall.Game.Tests.Menus;

public sealed class LocalAnalyticsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-local-analytics-").FullName;
    private DateTimeOffset _now = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private LocalAnalyticsClient Client(string? dir = null, bool allowed = true) => new(dir ?? _dir, allowed, now: () => _now);

    private static LocalAnalyticsClient Configured(LocalAnalyticsClient c)
    {
        c.SetAnalyticsCollectionEnabled(true);
        c.SetMinimumSessionDuration(TimeSpan.FromSeconds(10));
        c.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        return c;
    }

    [Theory]
    [InlineData(12, true)]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void A_session_is_kept_with_its_length_only_when_it_lasted_the_minimum(int seconds, bool kept)
    {
        var c = Configured(Client());
        _now = _now.AddSeconds(seconds);
        c.EndSession();

        var reread = Client().Entries;
        Assert.Equal("session_start", reread[0].Event);
        Assert.Equal(kept, reread.Any(e => e.Event == "session_length" && e.Value == seconds.ToString()));
    }

    [Fact]
    public void A_quiet_spell_longer_than_the_timeout_ends_the_visit_and_the_next_event_opens_another()
    {
        var c = Configured(Client());
        _now = _now.AddMinutes(1);
        c.LogEvent("play_mode", "EASY");
        _now = _now.AddMinutes(45);
        c.LogEvent("play_mode", "HARD");

        Assert.Equal(["session_start", "play_mode", "session_length", "session_start", "play_mode"], c.Entries.Select(e => e.Event));
        Assert.Equal("60", c.Entries[2].Value);
    }

    [Fact]
    public void The_file_keeps_only_the_newest_entries()
    {
        var c = Configured(Client());
        for (var i = 0; i < LocalAnalyticsClient.MaxEntries + 50; i++) c.LogEvent("play_level", i.ToString());

        var kept = Client().Entries;
        Assert.Equal(LocalAnalyticsClient.MaxEntries, kept.Count);
        Assert.Equal((LocalAnalyticsClient.MaxEntries + 49).ToString(), kept[^1].Value);
        Assert.True(new FileInfo(Path.Combine(_dir, LocalAnalyticsClient.FileName)).Length < 64 * 1024);
    }

    [Fact]
    public void Each_install_has_a_random_id_of_its_own_that_it_keeps()
    {
        var other = Directory.CreateTempSubdirectory("pillfall-local-analytics-").FullName;
        try
        {
            var first = Configured(Client());
            var second = Configured(Client(other));
            first.SetUserId(first.InstallId);

            Assert.NotEqual(first.InstallId, second.InstallId);
            Assert.Equal(first.InstallId, Client().InstallId);
            Assert.Equal(first.InstallId, Client().UserId);
        }
        finally
        {
            Directory.Delete(other, recursive: true);
        }
    }

    [Fact]
    public async Task Nothing_is_kept_while_collection_is_off_and_nothing_at_all_when_switched_off_in_the_settings()
    {
        var c = Client();
        c.LogEvent("play_mode", "EASY");
        c.SetUserId("someone");
        Assert.Empty(c.Entries);

        var off = Client(allowed: false);
        Assert.Equal(DependencyStatus.UnavailableDisabled, await off.CheckAndFixDependenciesAsync());
        off.SetAnalyticsCollectionEnabled(true);
        off.LogEvent("play_mode", "EASY");
        Assert.False(off.IsCollecting);
        Assert.Empty(off.Entries);
        Assert.False(File.Exists(Path.Combine(_dir, LocalAnalyticsClient.FileName)));
    }

    [Fact]
    public void An_unreadable_file_starts_afresh()
    {
        File.WriteAllText(Path.Combine(_dir, LocalAnalyticsClient.FileName), "{ not json");

        var c = Configured(Client());

        Assert.Equal(32, c.InstallId.Length);
        Assert.Single(c.Entries);
    }
}
