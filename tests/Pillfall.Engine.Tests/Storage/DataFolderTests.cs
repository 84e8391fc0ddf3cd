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

        var used = DataFolder.Resolve(wanted, log);

        Assert.StartsWith(Path.GetTempPath(), used, StringComparison.Ordinal);
        Assert.True(Directory.Exists(used));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(wanted, warning.Message);
        Assert.Contains(used, warning.Message);
    }
}
