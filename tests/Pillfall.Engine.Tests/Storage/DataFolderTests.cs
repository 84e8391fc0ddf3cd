using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Storage;
using Pillfall.Engine.Tests.Support;

namespace Pillfall.Engine.Tests.Storage;

public class DataFolderTests
{
    [Fact]
    public void A_folder_that_can_be_made_is_made_and_used()
    {
        using var dir = new TempDir();
        var wanted = Path.Combine(dir.Path, "a", "b");
        var log = new DebugLog();

        var used = DataFolder.Resolve(wanted, log);

        Assert.Equal(wanted, used);
        Assert.True(Directory.Exists(wanted));
        Assert.Empty(Directory.GetFileSystemEntries(wanted));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_falls_back_to_the_temporary_folder_with_a_warning()
    {
        using var dir = new TempDir();
        var blocker = dir.File("plain-file");
        File.WriteAllText(blocker, "in the way");
        var wanted = Path.Combine(blocker, "data");
        var log = new DebugLog();

        // A temporary root of its own, so the test neither meets nor leaves folders in the shared one.
        var used = DataFolder.Resolve(wanted, log, dir.Path);

        Assert.StartsWith(Path.GetTempPath(), used, StringComparison.Ordinal);
        Assert.True(Directory.Exists(used));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(wanted, warning.Message);
        Assert.Contains(used, warning.Message);
    }

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public static TheoryData<string> Situations()
    {
        var data = new TheoryData<string> { "absent", "ours and private", "ours, others may read", "ours, the group may write", "a link to a private folder of ours", "a file" };
        // Only an administrator can hand a folder to someone else.
        if (!OperatingSystem.IsWindows() && Environment.UserName == "root") data.Add("someone else's");
        return data;
    }

    [Theory]
    [MemberData(nameof(Situations))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_temporary_fallback_is_used_only_when_it_is_private_and_otherwise_a_new_private_folder_is(string situation)
    {
        using var dir = new TempDir();
        var blocker = dir.File("plain-file");
        File.WriteAllText(blocker, "in the way");
        var shared = Path.Combine(dir.Path, "Pillfall-" + Environment.UserName);
        var elsewhere = dir.File("elsewhere");
        switch (situation)
        {
            case "ours and private": Directory.CreateDirectory(shared, OwnerOnly); break;
            case "ours, others may read": Directory.CreateDirectory(shared, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute); break;
            case "ours, the group may write": Directory.CreateDirectory(shared, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute); break;
            case "a link to a private folder of ours":
                Directory.CreateDirectory(elsewhere, OwnerOnly);
                Directory.CreateSymbolicLink(shared, elsewhere);
                break;
            case "a file": File.WriteAllText(shared, "not a folder"); break;
            case "someone else's":
                Directory.CreateDirectory(shared, OwnerOnly);
                Chown(shared, "65534");
                break;
        }
        var modeBefore = situation == "absent" ? (UnixFileMode?)null : File.GetUnixFileMode(shared);
        var log = new DebugLog();

        var used = DataFolder.Resolve(Path.Combine(blocker, "data"), log, dir.Path);

        var privateOne = situation is "absent" or "ours and private";
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(used, warning.Message, StringComparison.Ordinal);
        if (privateOne)
        {
            Assert.Equal(shared, used);
        }
        else
        {
            Assert.NotEqual(shared, used);
            Assert.StartsWith(shared + "-", used, StringComparison.Ordinal);
            Assert.Contains(shared, warning.Message, StringComparison.Ordinal);
            var why = situation switch
            {
                "a link to a private folder of ours" => "it is a link",
                "someone else's" => "it belongs to another user (uid 65534)",
                "a file" => "",
                _ => "others have rights on it",
            };
            Assert.Contains(why, warning.Message, StringComparison.Ordinal);
            // What was refused is left as it was found.
            Assert.Equal(modeBefore, File.GetUnixFileMode(shared));
            if (Directory.Exists(shared)) Assert.Empty(Directory.GetFileSystemEntries(shared));
        }
        Assert.True(Directory.Exists(used));
        Assert.Null(new DirectoryInfo(used).LinkTarget);
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(used));
        Assert.Empty(Directory.GetFileSystemEntries(used));
    }

    private static void Chown(string path, string owner)
    {
        using var p = System.Diagnostics.Process.Start("chown", [owner, path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
