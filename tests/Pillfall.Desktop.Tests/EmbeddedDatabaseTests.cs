namespace Pillfall.Desktop.Tests;

/// <summary>The built game run headless: the local database service starts when something first needs it, and "off" never starts it.</summary>
public sealed class EmbeddedDatabaseTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-lazy-db-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    // The home screen asks nothing online; a round's run state asks for the remote configuration at once.
    [InlineData("HomeScene", "embedded", false)]
    [InlineData("GameScene", "embedded", true)]
    [InlineData("GameScene", "off", false)]
    public void The_service_starts_only_when_the_game_first_needs_it(string firstScene, string database, bool started)
    {
        var script = Path.Combine(_dir, "run.script");
        File.WriteAllText(script, "wait 90\nquit\n");
        var data = Path.Combine(_dir, "data");

        var run = GameWindow.Run(null, TimeSpan.FromSeconds(60), "--headless", "--script", script, "--data-dir", data,
            "--Game:FirstScene=" + firstScene, "--Database:Url=" + database);

        Assert.Equal(0, run.ExitCode);
        // The service keeps its store in the data folder's "database" folder from the moment it starts.
        Assert.Equal(started, Directory.Exists(Path.Combine(data, "database")));
    }
}
