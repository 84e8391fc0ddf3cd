using Pillfall.Engine.Storage;
using Pillfall.Engine.Tests.Support;

namespace Pillfall.Engine.Tests.Storage;

/// <summary>What stands at a file's name (a link, a pipe, an endless device, a huge file) never steers a read or a write.</summary>
public sealed class SafeFileTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string FilePath => _dir.File("data.json");

    private static (bool Read, byte[] Bytes, string? Reason) ReadCapped(string path, long cap) =>
        Planted.WithoutWaiting(path, () => (SafeFile.TryReadCapped(path, cap, out var bytes, out var reason), bytes, reason));

    [Theory]
    [InlineData("to a file", true)]
    [InlineData("to nothing yet", false)]
    public void A_link_at_the_old_temporary_name_is_never_written_through(string what, bool targetExists)
    {
        var target = _dir.File("elsewhere.txt");
        if (targetExists) File.WriteAllText(target, "theirs");
        File.CreateSymbolicLink(FilePath + ".tmp", target);

        SafeFile.WriteAtomic(FilePath, "ours"u8);

        Assert.Equal(targetExists ? "theirs" : null, File.Exists(target) ? File.ReadAllText(target) : null);
        Assert.Equal("ours", File.ReadAllText(FilePath));
        Assert.True(new FileInfo(FilePath).LinkTarget is null, what);
        Assert.Equal(target, new FileInfo(FilePath + ".tmp").LinkTarget);
        Assert.Equal([FilePath, FilePath + ".tmp", .. targetExists ? new[] { target } : []], Directory.GetFileSystemEntries(_dir.Path).Order().ToArray());
    }

    [Fact]
    public void A_link_at_the_real_name_is_replaced_by_the_file_and_its_target_is_left_alone()
    {
        var target = _dir.File("elsewhere.txt");
        File.WriteAllText(target, "theirs");
        File.CreateSymbolicLink(FilePath, target);

        SafeFile.WriteAtomic(FilePath, "ours"u8, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        Assert.Equal("theirs", File.ReadAllText(target));
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal("ours", File.ReadAllText(FilePath));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    [Fact]
    public void A_regular_file_is_read_whole_and_a_missing_one_is_no_reason_to_set_anything_aside()
    {
        File.WriteAllBytes(FilePath, [1, 2, 3, 4, 5]);
        var (read, bytes, reason) = ReadCapped(FilePath, 5);
        Assert.Equal((true, (string?)null), (read, reason));
        Assert.Equal([1, 2, 3, 4, 5], bytes);

        (read, bytes, reason) = ReadCapped(_dir.File("none.json"), 5);
        Assert.Equal((false, (string?)null), (read, reason));
        Assert.Empty(bytes);
    }

    [Fact]
    public void A_file_over_the_cap_is_not_read()
    {
        using (var fs = File.Create(FilePath)) fs.SetLength(1 << 20); // sparse: costs no disk

        var (read, bytes, reason) = ReadCapped(FilePath, (1 << 20) - 1);

        Assert.False(read);
        Assert.Empty(bytes);
        Assert.Contains("not read", reason, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> NotFiles => new()
    {
        { "a pipe", "pipe" },
        { "a link to the zero device", "link" },
        { "a link to a regular file", "link" },
        { "a link to nothing", "link" },
        { "a folder", "folder" },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void What_is_not_a_regular_file_is_not_read_nor_waited_on_and_can_be_set_aside(string what, string said)
    {
        var other = _dir.File("other.json");
        File.WriteAllText(other, "{}");
        switch (what)
        {
            case "a link to a regular file": File.CreateSymbolicLink(FilePath, other); break;
            case "a link to nothing": File.CreateSymbolicLink(FilePath, _dir.File("gone.json")); break;
            default: Planted.At(FilePath, what); break;
        }

        var (read, bytes, reason) = ReadCapped(FilePath, 1024);

        Assert.False(read, what);
        Assert.Empty(bytes);
        Assert.Contains(said, reason, StringComparison.Ordinal);

        Assert.True(SafeFile.SetAside(FilePath, ".unreadable", out var aside, out var error), error);
        Assert.Equal(FilePath + ".unreadable", aside);
        Assert.False(Path.Exists(FilePath));
        Assert.True(Path.Exists(aside) || new FileInfo(aside).LinkTarget is not null);
        Assert.Equal("{}", File.ReadAllText(other));
    }

    [Fact]
    public void Setting_aside_replaces_an_older_one_and_says_why_when_there_is_nothing_to_move()
    {
        File.WriteAllText(FilePath + ".unreadable", "older");
        File.WriteAllText(FilePath, "newer");

        Assert.True(SafeFile.SetAside(FilePath, ".unreadable", out var aside, out _));
        Assert.Equal("newer", File.ReadAllText(aside));

        Assert.False(SafeFile.SetAside(FilePath, ".unreadable", out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
