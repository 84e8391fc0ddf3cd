namespace Pillfall.Desktop.Tests;

/// <summary>
/// How many threads Mesa's CPU rasteriser draws the window with, counted among the game's threads (Mesa names
/// them llvmpipe-N): none beside the game's own by default, the player's LP_NUM_THREADS when the environment sets
/// it, and Mesa's own choice (a thread a core) when the setting leaves it to Mesa.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class MesaThreadsWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-mesa-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("", null, 0)]
    [InlineData("3", null, 3)]
    [InlineData("3", "--Graphics:MesaThreads=0", 3)]
    [InlineData("", "--Graphics:MesaThreads=2", 2)]
    [InlineData("", "--Graphics:MesaThreads=-1", -1)]
    public void The_rasteriser_draws_with_the_threads_asked_for(string environment, string? setting, int expected)
    {
        var dir = Directory.CreateDirectory(Path.Combine(_dir, Guid.NewGuid().ToString("N"))).FullName;
        string[] args = setting is null ? ["--Database:Url=off"] : ["--Database:Url=off", setting];
        // An empty value is no value, to Mesa and to the game: the test's own environment does not leak in.
        using var game = GameWindow.Start(display, dir, new GameOptions
        {
            Script = "wait 10\ndump shown.json\nwait-for done\nquit\n",
            Environment = new Dictionary<string, string> { ["LP_NUM_THREADS"] = environment },
            Args = args,
        });
        game.WaitFor("shown.json");
        var rasterisers = Directory.GetDirectories($"/proc/{game.Id}/task")
            .Count(t => File.ReadAllText(Path.Combine(t, "comm")).StartsWith("llvmpipe-", StringComparison.Ordinal));
        game.Signal("done");
        game.WaitForExit();
        Assert.Contains("frames are shown a changed box at a time", game.Output, StringComparison.Ordinal);
        if (expected >= 0) Assert.Equal(expected, rasterisers);
        else Assert.True(rasterisers >= Math.Min(Environment.ProcessorCount, 2), $"{rasterisers} rasteriser threads on {Environment.ProcessorCount} cores");
    }
}
