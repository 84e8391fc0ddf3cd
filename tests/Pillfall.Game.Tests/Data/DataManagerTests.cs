using System.Text.Json;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Storage;
using Pillfall.Game.Data;

namespace Pillfall.Game.Tests.Data;

public class DataManagerTests
{
    private static readonly LeaderConfig Record = new()
    {
        CountryCode = "VN",
        FbId = "42",
        UserName = "An",
        Level_Easy = 7,
        Time_Easy = 61.5f,
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_fresh_store_gives_level_one_and_no_best_score_in_every_mode(int hard)
    {
        using var host = new HeadlessHost();
        Assert.Equal((1, 0), (DataManager.GetLevelUnlock(hard), DataManager.GetBest(hard)));
    }

    [Fact]
    public void A_fresh_store_has_no_login_no_records_and_test_mode_off()
    {
        using var host = new HeadlessHost();
        Assert.Equal("", DataManager.GetFbId());
        Assert.Null(DataManager.GetMeLeader());
        Assert.Null(DataManager.GetBestLeader());
        Assert.False(DataManager.GetTestMode());
        Assert.Empty(host.Engine.Log.Entries);
    }

    [Theory]
    [InlineData(null, 5, 5, true)]
    [InlineData(null, 0, 0, false)]
    [InlineData(null, -3, 0, false)]
    [InlineData(7, 7, 7, false)]
    [InlineData(7, 6, 7, false)]
    [InlineData(7, 8, 8, true)]
    public void SetBest_stores_only_a_strictly_higher_score(int? stored, int offered, int expected, bool written)
    {
        using var host = new HeadlessHost();
        var prefs = host.Engine.Prefs;
        if (stored is { } s) prefs.SetInt("bestscore1", s);
        prefs.Flush();
        var flushes = prefs.FlushCount;

        DataManager.SetBest(offered, 1);

        Assert.Equal(expected, DataManager.GetBest(1));
        Assert.Equal(written, prefs.FlushCount > flushes);
        Assert.Equal(stored is not null || written, prefs.HasKey("bestscore1"));
        Assert.Equal(0, DataManager.GetBest(2));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(1, 1)]
    [InlineData(45, 45)]
    [InlineData(DataManager.MAX_LEVEL_UNLOCK, DataManager.MAX_LEVEL_UNLOCK)]
    [InlineData(DataManager.MAX_LEVEL_UNLOCK + 1, DataManager.MAX_LEVEL_UNLOCK)]
    [InlineData(int.MaxValue, DataManager.MAX_LEVEL_UNLOCK)]
    public void A_stored_unlocked_level_reads_as_at_least_one_and_at_most_the_bound(int stored, int read)
    {
        using var host = new HeadlessHost();
        host.Engine.Prefs.SetInt("level_unlock1", stored); // as a hand-edited file would hold it

        Assert.Equal(read, DataManager.GetLevelUnlock(1));
        Assert.Equal(stored, host.Engine.Prefs.GetInt("level_unlock1"));
        Assert.Empty(host.Engine.Log.Entries);
    }

    [Theory]
    [InlineData(10, 3)]
    [InlineData(3, 10)]
    [InlineData(1, 1)]
    public void SetLevelUnlock_stores_the_level_as_given_even_when_smaller_and_flushes(int before, int level)
    {
        using var host = new HeadlessHost();
        DataManager.SetLevelUnlock(before, 2);
        var flushes = host.Engine.Prefs.FlushCount;

        DataManager.SetLevelUnlock(level, 2);

        Assert.Equal(level, DataManager.GetLevelUnlock(2));
        Assert.Equal(flushes + 1, host.Engine.Prefs.FlushCount);
        Assert.False(host.Engine.Prefs.IsDirty);
    }

    [Fact]
    public void Each_mode_reads_its_own_key()
    {
        using var host = new HeadlessHost();
        var prefs = host.Engine.Prefs;
        prefs.SetInt("level_unlock0", 4);
        prefs.SetInt("level_unlock1", 9);
        prefs.SetInt("bestscore3", 1200);

        Assert.Equal([4, 9, 1, 1], Enumerable.Range(0, 4).Select(DataManager.GetLevelUnlock));
        Assert.Equal([0, 0, 0, 1200], Enumerable.Range(0, 4).Select(DataManager.GetBest));
    }

    public static TheoryData<string, Action, string, PreferenceKind> Writes => new()
    {
        { "SetLevelUnlock(4, 3)", () => DataManager.SetLevelUnlock(4, 3), "level_unlock3", PreferenceKind.Int },
        { "SetLevelUnlock(2, 0)", () => DataManager.SetLevelUnlock(2, 0), "level_unlock0", PreferenceKind.Int },
        { "SetBest(9, 1)", () => DataManager.SetBest(9, 1), "bestscore1", PreferenceKind.Int },
        { "SetFbId", () => DataManager.SetFbId("10157"), "FbId", PreferenceKind.String },
        { "SetTestMode(2)", () => DataManager.SetTestMode(2), "TestMode", PreferenceKind.Int },
        { "SetMeLeader", () => DataManager.SetMeLeader(Record), "leader_me", PreferenceKind.String },
        { "SetBestLeader", () => DataManager.SetBestLeader(Record), "leader_me", PreferenceKind.String },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Every_write_goes_under_its_key_with_its_kind_and_reaches_the_file_at_once(string what, Action write, string key, PreferenceKind kind)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pillfall-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(new EngineOptions { DataPath = dir }))
            {
                write();
                // Read before the host shuts down: the write itself must have flushed.
                var file = Path.Combine(dir, DataFolder.PreferencesFile);
                Assert.True(kind == new PreferenceStore(file).KindOf(key), what);
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                Assert.Equal([key], doc.RootElement.GetProperty("values").EnumerateObject().Select(p => p.Name));
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void SetBestLeader_writes_the_own_record_and_leaves_the_best_record_absent()
    {
        using var host = new HeadlessHost();

        DataManager.SetBestLeader(Record);

        Assert.Equal(Record, DataManager.GetMeLeader());
        Assert.Null(DataManager.GetBestLeader());
        Assert.False(host.Engine.Prefs.HasKey("best_leader"));
        Assert.Equal(Record.ToJson(), host.Engine.Prefs.GetString("leader_me"));
    }

    [Fact]
    public void Each_read_of_a_record_is_a_new_copy_owned_by_the_caller()
    {
        using var host = new HeadlessHost();
        DataManager.SetMeLeader(Record);

        var mine = DataManager.GetMeLeader()!;
        mine.Level_Easy = 99;

        Assert.NotSame(mine, DataManager.GetMeLeader());
        Assert.Equal(7, DataManager.GetMeLeader()!.Level_Easy);
    }

    [Fact]
    public void The_best_record_is_read_from_its_own_key()
    {
        using var host = new HeadlessHost();
        host.Engine.Prefs.SetString("best_leader", Record.ToJson());

        Assert.Equal(Record, DataManager.GetBestLeader());
        Assert.Null(DataManager.GetMeLeader());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"UserName\":")]
    [InlineData("[1,2,3]")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    [InlineData("{\"Level_Easy\":\"lots\"}")]
    public void A_stored_record_that_is_not_a_record_reads_as_none_with_a_log_line(string text)
    {
        using var host = new HeadlessHost();
        host.Engine.Prefs.SetString("leader_me", text);

        Assert.Null(DataManager.GetMeLeader());

        var line = Assert.Single(host.Engine.Log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("leader_me", line.Message);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, false)]
    public void Test_mode_is_on_for_any_stored_value_above_zero_and_is_stored_unchanged(int stored, bool on)
    {
        using var host = new HeadlessHost();
        DataManager.SetTestMode(stored);
        Assert.Equal(on, DataManager.GetTestMode());
        Assert.Equal(stored, host.Engine.Prefs.GetInt("TestMode", 12345));
    }

    [Fact]
    public void The_login_id_round_trips_and_an_empty_one_reads_as_never_logged_in()
    {
        using var host = new HeadlessHost();
        DataManager.SetFbId("10157");
        Assert.Equal("10157", DataManager.GetFbId());
        DataManager.SetFbId("");
        Assert.Equal("", DataManager.GetFbId());
    }
}
