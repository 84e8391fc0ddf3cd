/*
 * Exercises RunLogFile against real files in a temporary folder that each test makes and deletes.
 * Start opens a run's file under a data folder, or returns null with a reason, and WriteLine adds
 * to it until the cap closes it. The last test joins a DebugLog to such a file, so the text is
 * followed from the log call to the disk.
 */
using System.Text;
using Pillfall.Engine.Diagnostics;

namespace Pillfall.Engine.Tests.Diagnostics;

/// <summary>The log a player can send: the last five runs kept, each capped with a line that says so, never written through a link.</summary>
public sealed class RunLogFileTests : IDisposable
{
    /// <summary>
    /// A fixed start time keeps the runs' order independent of the machine's clock.
    /// </summary>
    private static readonly DateTime Noon = new(2027, 1, 5, 12, 0, 0, DateTimeKind.Utc);
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-runlog-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(6, 5)]
    [InlineData(9, 5)]
    public void Only_the_last_five_runs_are_kept_the_oldest_deleted_at_start(int runs, int kept)
    {
        var paths = new List<string>();
        for (var i = 0; i < runs; i++)
        {
            // The file is disposed at the end of each pass, before the next Start prunes the
            // folder. Starts lie a minute apart, which gives the runs a definite age.
            using var file = RunLogFile.Start(_dir, Noon.AddMinutes(i), out var why);
            Assert.True(file is not null, why);
            file.WriteLine("run " + i);
            paths.Add(file.Path);
        }

        // Runs lists oldest first. With nine runs, those numbered 4 to 8 remain.
        Assert.Equal(paths.TakeLast(kept), RunLogFile.Runs(_dir));
        Assert.Equal("run " + (runs - 1) + "\n", File.ReadAllText(paths[^1]));
    }

    [Fact]
    public void A_run_past_the_cap_ends_its_file_with_the_line_that_says_it_was_cut()
    {
        // A thousand lines of at least 21 bytes come to over 20,000 bytes, well past this cap.
        const long cap = 4096;
        using var file = RunLogFile.Start(_dir, Noon, out _, cap)!;
        for (var i = 0; i < 1000; i++) file.WriteLine($"line {i} of a long run");

        var bytes = File.ReadAllBytes(file.Path);
        // The upper bound counts the closing line too, so room for it has to be held back from the
        // cap. The lower bound catches a file that is cut far too early.
        Assert.InRange(bytes.Length, cap / 2, cap);
        var lines = Encoding.UTF8.GetString(bytes).TrimEnd('\n').Split('\n');
        Assert.Equal(RunLogFile.CutLine, lines[^1]);
        Assert.Equal("line 0 of a long run", lines[0]);
        Assert.False(file.Open);
    }

    [Fact]
    public void The_default_cap_is_five_megabytes()
    {
        using var file = RunLogFile.Start(_dir, Noon, out _)!;
        var line = new string('x', 1023);
        // Each line is 1023 characters and a newline, 1024 bytes, so ten lines more than five
        // megabytes are offered.
        for (var i = 0; i < 5 * 1024 + 10; i++) file.WriteLine(line);

        Assert.InRange(new FileInfo(file.Path).Length, 5 * 1024 * 1024 - 2048, RunLogFile.MaxBytes);
        Assert.EndsWith(RunLogFile.CutLine + "\n", File.ReadAllText(file.Path), StringComparison.Ordinal);
    }

    [Fact]
    public void A_logs_folder_that_is_a_link_is_not_written_through()
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(_dir, "elsewhere")).FullName;
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        // The link stands where Start would put its own folder, and its target lies inside the
        // temporary folder so that Dispose clears it too.
        Directory.CreateSymbolicLink(Path.Combine(data, RunLogFile.FolderName), elsewhere);

        var file = RunLogFile.Start(data, Noon, out var why);

        Assert.Null(file);
        Assert.Contains("link", why, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_runs_file_and_folder_are_the_players_alone()
    {
        using var file = RunLogFile.Start(_dir, Noon, out _)!;

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file.Path));
        // The folder needs the execute bit as well, since without it the owner could not open
        // files inside.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(_dir, RunLogFile.FolderName)));
    }

    [Fact]
    public void Every_line_of_the_debug_log_reaches_the_file_with_its_level()
    {
        using var file = RunLogFile.Start(_dir, Noon, out _)!;
        var log = new DebugLog { File = file };

        log.Write(LogLevel.Info, "hello");
        log.Write(LogLevel.Warning, "careful");
        log.Write(LogLevel.Error, "broken");

        // The file is read while still open, so lines must reach it as they are written and not at
        // Dispose. Info carries no prefix.
        Assert.Equal("hello\n[warn] careful\n[error] broken\n", File.ReadAllText(file.Path));
    }
}
