using System.Text;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Storage;
using Pillfall.Engine.Tests.Support;

namespace Pillfall.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    public static TheoryData<string, PreferenceKind, object> Values => new()
    {
        { "small", PreferenceKind.Int, 7 },
        { "lowest", PreferenceKind.Int, int.MinValue },
        { "highest", PreferenceKind.Int, int.MaxValue },
        { "tenth", PreferenceKind.Float, 0.1f },
        { "tiny", PreferenceKind.Float, float.Epsilon },
        { "huge", PreferenceKind.Float, 3.4e38f },
        { "negative zero", PreferenceKind.Float, -0f },
        { "not a number", PreferenceKind.Float, float.NaN },
        { "infinite", PreferenceKind.Float, float.PositiveInfinity },
        { "minus infinite", PreferenceKind.Float, float.NegativeInfinity },
        { "word", PreferenceKind.String, "text" },
        { "empty", PreferenceKind.String, "" },
        { "awkward", PreferenceKind.String, "Nguyễn \"quoted\"\n\ttab ✓ \\ {}" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_keeps_its_kind_and_exact_value_across_a_flush_and_reload(string key, PreferenceKind kind, object value)
    {
        using var dir = new TempDir();
        var path = dir.File(DataFolder.PreferencesFile);
        var store = new PreferenceStore(path);
        switch (kind)
        {
            case PreferenceKind.Int: store.SetInt(key, (int)value); break;
            case PreferenceKind.Float: store.SetFloat(key, (float)value); break;
            default: store.SetString(key, (string)value); break;
        }
        store.Flush();

        var log = new DebugLog();
        var reloaded = new PreferenceStore(path, log);

        Assert.Equal(kind, reloaded.KindOf(key));
        object read = kind switch
        {
            PreferenceKind.Int => reloaded.GetInt(key, -1),
            PreferenceKind.Float => reloaded.GetFloat(key, -1),
            _ => reloaded.GetString(key, "absent"),
        };
        Assert.Equal(value, read);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Reading_a_key_as_another_kind_gives_the_default()
    {
        var store = new PreferenceStore(null);
        store.SetInt("i", 3);
        store.SetFloat("f", 1.5f);
        store.SetString("s", "7");

        Assert.Equal((-1f, "d"), (store.GetFloat("i", -1), store.GetString("i", "d")));
        Assert.Equal((-1, "d"), (store.GetInt("f", -1), store.GetString("f", "d")));
        Assert.Equal((-1, -1f), (store.GetInt("s", -1), store.GetFloat("s", -1)));
    }

    public static TheoryData<string, byte[]> Unreadable()
    {
        var whole = new PreferenceStore(null);
        whole.SetInt("a", 5);
        whole.SetString("name", new string('x', 200));
        var bytes = whole.Serialize();
        return new TheoryData<string, byte[]>
        {
            { "cut short", bytes[..(bytes.Length / 2)] },
            { "cut to one byte", bytes[..1] },
            { "empty", [] },
            { "binary garbage", Enumerable.Range(0, 512).Select(i => (byte)(i * 37 + 11)).ToArray() },
            { "text garbage", Encoding.UTF8.GetBytes("this is not a preference file") },
            { "a list", Encoding.UTF8.GetBytes("[1, 2, 3]") },
            { "values not an object", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":3}") },
            { "an entry with no value", Encoding.UTF8.GetBytes("{\"values\":{\"a\":{}}}") },
            { "a word where a number belongs", Encoding.UTF8.GetBytes("{\"values\":{\"a\":{\"int\":\"five\"}}}") },
            { "a float where an int belongs", Encoding.UTF8.GetBytes("{\"values\":{\"a\":{\"int\":1.5}}}") },
            { "an int out of range", Encoding.UTF8.GetBytes("{\"values\":{\"a\":{\"int\":1e20}}}") },
            { "null where a float belongs", Encoding.UTF8.GetBytes("{\"values\":{\"a\":{\"float\":null}}}") },
            { "a word where a float belongs", Encoding.UTF8.GetBytes("{\"values\":{\"a\":{\"float\":\"half\"}}}") },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_cannot_be_read_is_moved_aside_and_the_store_starts_from_the_defaults(string what, byte[] contents)
    {
        using var dir = new TempDir();
        var path = dir.File(DataFolder.PreferencesFile);
        File.WriteAllBytes(path, contents);
        var log = new DebugLog();

        var store = new PreferenceStore(path, log);

        Assert.False(store.HasKey("a"), what);
        Assert.Equal(42, store.GetInt("a", 42));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, DataFolder.PreferencesFile + ".unreadable-*"));
        Assert.Equal(contents, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(aside, line.Message);

        store.SetInt("a", 1);
        store.Flush();
        Assert.Equal(1, new PreferenceStore(path).GetInt("a"));
    }

    [Fact]
    public void Values_written_without_a_flush_reach_the_file_with_the_next_flush()
    {
        using var dir = new TempDir();
        var path = dir.File(DataFolder.PreferencesFile);
        var store = new PreferenceStore(path);
        store.SetInt("sound", 0);
        store.SetInt("music", 0);
        Assert.False(File.Exists(path));

        store.SetInt("level_unlock1", 4);
        store.Flush();

        var reloaded = new PreferenceStore(path);
        Assert.Equal((0, 0, 4), (reloaded.GetInt("sound", 1), reloaded.GetInt("music", 1), reloaded.GetInt("level_unlock1")));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Values_written_without_a_flush_reach_the_file_when_the_host_shuts_down()
    {
        using var dir = new TempDir();
        var path = dir.File(DataFolder.PreferencesFile);
        var host = new HeadlessHost(new EngineOptions { DataPath = dir.Path });
        host.Engine.Prefs.SetInt("sound", 0);
        host.Frames(2);
        Assert.Equal(1, new PreferenceStore(path).GetInt("sound", 1));

        host.Dispose();

        Assert.Equal(0, new PreferenceStore(path).GetInt("sound", 1));
    }

    [Fact]
    public void A_flush_that_cannot_write_logs_an_error_and_keeps_the_values_in_memory()
    {
        using var dir = new TempDir();
        var blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the folder should be");
        var log = new DebugLog();
        var store = new PreferenceStore(Path.Combine(blocker, DataFolder.PreferencesFile), log);
        store.SetInt("a", 3);

        store.Flush();

        Assert.Equal(3, store.GetInt("a"));
        Assert.True(store.IsDirty);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read()
    {
        using var dir = new TempDir();
        var path = dir.File(DataFolder.PreferencesFile);
        var written = new PreferenceStore(null);
        written.SetInt("level_unlock1", 14);
        written.SetString("FbId", "p1");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. written.Serialize()]);
        var log = new DebugLog();

        var store = new PreferenceStore(path, log);

        Assert.Equal((14, "p1"), (store.GetInt("level_unlock1"), store.GetString("FbId")));
        Assert.True(File.Exists(path));
        Assert.Empty(log.Entries);
    }

    public static TheoryData<string, string> BadEntries => new()
    {
        { "a word where a number belongs", "{\"int\":\"five\"}" },
        { "a float where an int belongs", "{\"int\":1.5}" },
        { "an int out of range", "{\"int\":1e20}" },
        { "null where a float belongs", "{\"float\":null}" },
        { "a word where a float belongs", "{\"float\":\"half\"}" },
        { "a number where a string belongs", "{\"string\":3}" },
        { "an entry with no value", "{}" },
        { "an entry that is not an object", "[1]" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void One_entry_that_cannot_be_read_is_dropped_and_reported_and_the_others_are_kept(string what, string entry)
    {
        using var dir = new TempDir();
        var path = dir.File(DataFolder.PreferencesFile);
        var text = "{\"version\":1,\"values\":{\"bestscore1\":{\"int\":900},\"broken\":" + entry +
                   ",\"music\":{\"int\":0},\"FbId\":{\"string\":\"p1\"},\"volume\":{\"float\":0.5}}}";
        File.WriteAllText(path, text);
        var log = new DebugLog();

        var store = new PreferenceStore(path, log);

        Assert.Equal((900, 0, "p1", 0.5f), (store.GetInt("bestscore1"), store.GetInt("music", 1), store.GetString("FbId"), store.GetFloat("volume")));
        Assert.False(store.HasKey("broken"), what);
        // The file as it was stays beside the store, and the next flush writes the values that were kept.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, DataFolder.PreferencesFile + ".unreadable-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("'broken'", line.Message, StringComparison.Ordinal);
        Assert.Contains("kept the other 4 values", line.Message, StringComparison.Ordinal);
        Assert.True(store.IsDirty);
        store.FlushIfDirty();
        var reloaded = new PreferenceStore(path, log);
        Assert.Equal((900, 0, "p1"), (reloaded.GetInt("bestscore1"), reloaded.GetInt("music", 1), reloaded.GetString("FbId")));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void A_file_over_the_size_limit_is_moved_aside_unread()
    {
        using var dir = new TempDir();
        var path = dir.File(DataFolder.PreferencesFile);
        using (var fs = File.Create(path)) fs.SetLength(PreferenceStore.MaxFileBytes + 1); // sparse: costs no disk
        var log = new DebugLog();

        var store = new PreferenceStore(path, log);

        Assert.Equal(1, store.GetInt("level_unlock1", 1));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, DataFolder.PreferencesFile + ".unreadable-*"));
        Assert.Equal(PreferenceStore.MaxFileBytes + 1, new FileInfo(aside).Length);
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("not read", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_at_the_size_limit_is_still_read()
    {
        using var dir = new TempDir();
        var path = dir.File(DataFolder.PreferencesFile);
        var written = new PreferenceStore(null);
        written.SetInt("level_unlock1", 7);
        var bytes = written.Serialize();
        // White space after the JSON pads it to exactly the limit.
        using (var fs = File.Create(path))
        {
            fs.Write(bytes);
            fs.Write(Enumerable.Repeat((byte)' ', (int)(PreferenceStore.MaxFileBytes - bytes.Length)).ToArray());
        }
        var log = new DebugLog();

        var store = new PreferenceStore(path, log);

        Assert.Equal(7, store.GetInt("level_unlock1"));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to the zero device")]
    [InlineData("a folder")]
    public void What_is_not_a_regular_file_is_moved_aside_unread_and_the_store_starts_from_the_defaults(string what)
    {
        using var dir = new TempDir();
        var path = dir.File(DataFolder.PreferencesFile);
        Planted.At(path, what);
        var log = new DebugLog();

        var store = Planted.WithoutWaiting(path, () => new PreferenceStore(path, log));

        Assert.Equal(1, store.GetInt("level_unlock1", 1));
        Assert.False(Path.Exists(path), what);
        var aside = Assert.Single(Directory.GetFileSystemEntries(dir.Path, DataFolder.PreferencesFile + ".unreadable-*"));
        Assert.Contains(aside, Assert.Single(log.Entries).Message);
        store.SetInt("level_unlock1", 3);
        store.Flush();
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(3, new PreferenceStore(path).GetInt("level_unlock1"));
    }

    [Fact]
    public void A_flush_never_writes_through_a_link_at_the_old_temporary_name()
    {
        using var dir = new TempDir();
        var path = dir.File(DataFolder.PreferencesFile);
        var target = dir.File("elsewhere.txt");
        File.WriteAllText(target, "theirs");
        File.CreateSymbolicLink(path + ".tmp", target);
        var store = new PreferenceStore(path);
        store.SetInt("a", 1);

        store.Flush();

        Assert.Equal("theirs", File.ReadAllText(target));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(1, new PreferenceStore(path).GetInt("a"));
    }
}
