using Pillfall.Engine.Diagnostics;
using Pillfall.Game;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// A run that ends on an unexpected error says what happened in its log file, and the next start tells the player,
/// in the window's own message dialog, where that log is; once.
/// </summary>
public sealed class CrashNoteTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-crash-").FullName;

    // The broken run's engine may still be finishing work it started in the data folder (it never got to shut
    // down): the folder goes once that is done.
    public void Dispose()
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                Directory.Delete(_dir, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 50)
            {
                Thread.Sleep(100);
            }
        }
    }

    private string Data => Path.Combine(_dir, "data");

    private string Script(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    private int Start(string script, Action<Pillfall.Engine.Hosting.EngineContext, Task?> install) =>
        Program.Run(["--headless", "--script", script, "--fixed-step", "--data-dir", Data, "--Database:Url=off"], install, PillfallGame.FirstScene);

    private DumpedScene Next(string name)
    {
        Assert.Equal(0, Start(Script(name + ".script", $"wait 2\ndump {name}.json\nquit\n"), PillfallGame.Install));
        return DumpedScene.Read(Path.Combine(_dir, name + ".json"));
    }

    [Fact]
    public void A_run_that_ends_on_an_error_logs_it_and_the_next_start_says_where_the_log_is()
    {
        var broken = Assert.Throws<InvalidOperationException>(() =>
            Start(Script("broken.script", "wait 2\nquit\n"), (_, _) => throw new InvalidOperationException("the art could not be painted")));

        var log = Assert.Single(RunLogFile.Runs(Data));
        var text = File.ReadAllText(log);
        Assert.Contains("[error] The game stopped on an unexpected error: System.InvalidOperationException: the art could not be painted", text, StringComparison.Ordinal);
        Assert.Contains(nameof(A_run_that_ends_on_an_error_logs_it_and_the_next_start_says_where_the_log_is), text, StringComparison.Ordinal);
        Assert.Equal("the art could not be painted", broken.Message);
        Assert.Equal(log, File.ReadAllText(CrashNote.NotePath(Data)));

        var next = Next("next");
        Assert.Contains(next.Items, i => i.Active && i.Text == CrashNote.Title);
        Assert.Contains(next.Items, i => i.Active && i.Text == CrashNote.Message(log));
        Assert.False(File.Exists(CrashNote.NotePath(Data)));
        Assert.Contains("The last run ended on an unexpected error; its log is " + log, File.ReadAllText(RunLogFile.Runs(Data)[^1]), StringComparison.Ordinal);

        // Told once: the start after that opens as usual.
        var after = Next("after");
        Assert.DoesNotContain(after.Items, i => i.Text == CrashNote.Title);
    }

    [Fact]
    public void A_run_that_ends_as_usual_leaves_no_note()
    {
        var quiet = Next("quiet");

        Assert.DoesNotContain(quiet.Items, i => i.Text == CrashNote.Title);
        Assert.False(File.Exists(CrashNote.NotePath(Data)));
        Assert.Single(RunLogFile.Runs(Data));
    }
}
