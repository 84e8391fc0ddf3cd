using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Storage;
using Pillfall.Engine.Tests.Support;
using Pillfall.Game.Options;
using Pillfall.Game.PhoneServices.Analytics;
using Pillfall.Game.PhoneServices.Social;
using TarvoGame;

namespace Pillfall.Game.Tests.Storage;

/// <summary>
/// Each of the game's own files in the data folder, with something else at its name: the game neither waits nor
/// fills its memory, keeps what stood there aside with a warning, and writes a regular file of its own; and a link
/// at the old temporary name is never written through.
/// </summary>
public sealed class DataFileTests : IDisposable
{
    private const string IconUrl = "https://example.com/icons/app.png";

    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-data-files-").FullName;
    private readonly HeadlessHost _host;

    public DataFileTests() => _host = new HeadlessHost(new EngineOptions { DataPath = Path.Combine(_dir, "host") });

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private DebugLog Log => _host.Engine.Log;

    private string PathOf(string file) => file == IconCache.Folder ? new IconCache(_dir).PathFor(IconUrl)! : Path.Combine(_dir, file);

    private static long CapOf(string file) => file switch
    {
        TokenStore.FileName => TokenStore.MaxBytes,
        IconCache.Folder => AdsOther.MaxIconBytes,
        _ => PreferenceStore.MaxFileBytes,
    };

    /// <summary>Reads the file as the game does, then writes it as the game does.</summary>
    private void ReadAndWrite(string file)
    {
        switch (file)
        {
            case PlayerSettings.FileName:
                var settings = PlayerSettings.Load(PathOf(file), Log);
                Assert.Equal(PlayerSettings.DefaultVolume, settings.MusicVolume);
                settings.Save();
                break;
            case LocalAnalyticsClient.FileName:
                var analytics = new LocalAnalyticsClient(_dir, allowed: true, Log);
                analytics.SetAnalyticsCollectionEnabled(true);
                Assert.Single(analytics.Entries);
                break;
            case LocalProfiles.FileName:
                var profiles = new LocalProfiles(_dir);
                Assert.Empty(profiles.All);
                profiles.SignIn("Ada", () => "1234567890123456");
                break;
            case TokenStore.FileName:
                var token = new TokenStore(_dir);
                Assert.Null(token.Load());
                Assert.True(token.Save("a.token"));
                break;
            default:
                var icons = new IconCache(_dir);
                Assert.Null(icons.Read(IconUrl));
                icons.Write(IconUrl, [1, 2, 3]);
                break;
        }
    }

    public static TheoryData<string, string> Planted()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { PlayerSettings.FileName, LocalAnalyticsClient.FileName, LocalProfiles.FileName, TokenStore.FileName, IconCache.Folder })
            foreach (var what in new[] { "a pipe", "a link to the zero device", "a file over the cap" })
                data.Add(file, what);
        return data;
    }

    [Theory]
    [MemberData(nameof(Planted))]
    public void What_is_not_a_file_of_ours_is_kept_aside_unread_with_a_warning_and_a_file_of_ours_takes_its_place(string file, string what)
    {
        var path = PathOf(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (what == "a file over the cap")
        {
            using var fs = File.Create(path);
            fs.SetLength(CapOf(file) + 1); // sparse: costs no disk
        }
        else Engine.Tests.Support.Planted.At(path, what);

        Engine.Tests.Support.Planted.WithoutWaiting(path, () =>
        {
            _host.Engine.MakeCurrent();
            ReadAndWrite(file);
            return 0;
        });

        var aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".unreadable*"));
        Assert.True(what == "a pipe" || what == "a file over the cap" ? File.Exists(aside) : new FileInfo(aside).LinkTarget == "/dev/zero", aside);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(Path.GetFileName(path), StringComparison.Ordinal));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.True(File.Exists(path) && new FileInfo(path).Length is > 0 and < 4096, path);
    }

    [Theory]
    [InlineData(PlayerSettings.FileName)]
    [InlineData(LocalAnalyticsClient.FileName)]
    [InlineData(LocalProfiles.FileName)]
    [InlineData(TokenStore.FileName)]
    public void A_link_at_the_old_temporary_name_is_never_written_through(string file)
    {
        var path = PathOf(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var target = Path.Combine(_dir, "elsewhere.txt");
        File.WriteAllText(target, "theirs");
        File.CreateSymbolicLink(path + ".tmp", target);

        ReadAndWrite(file);

        Assert.Equal("theirs", File.ReadAllText(target));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.True(new FileInfo(path).Length > 0);
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
