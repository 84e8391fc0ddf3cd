using System.Text;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>A store the standalone host cannot use stops it at start with what is wrong, as a bad rules file does.</summary>
public sealed class BadStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-store-").FullName;

    private string Data => Path.Combine(_dir, "store");

    private string File_ => Path.Combine(Data, "realtime.db");

    [Theory]
    [InlineData("not a database", "is damaged or not a database")]
    [InlineData("cut in half", "is damaged or not a database")]
    [InlineData("log cannot be made", "cannot be written")]
    public async Task A_store_it_cannot_use_stops_the_host_with_exit_1(string damage, string why)
    {
        await FillAsync();
        switch (damage)
        {
            case "not a database":
                File.WriteAllText(File_, string.Concat(Enumerable.Repeat("these are not the pages of a store\n", 500)));
                break;
            case "cut in half":
                using (var file = new FileStream(File_, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }
                break;
            default:
                // What a folder the service may not write in does to SQLite, for any account (root writes anywhere).
                Directory.CreateDirectory(File_ + "-wal");
                break;
        }

        var exit = await HostProcess.RunAsync(_dir, "--urls", "http://127.0.0.1:0", "--data", Data);

        Assert.False(exit.Listened, exit.Output);
        Assert.Equal(1, exit.Code);
        var line = Assert.Single(exit.Error.TrimEnd().Split('\n'));
        Assert.StartsWith($"Pillfall.RealtimeDb could not start: The store {File_} {why}", line, StringComparison.Ordinal);
    }

    /// <summary>A store of a few hundred pages, closed cleanly, so the file holds it all.</summary>
    private async Task FillAsync()
    {
        var seed = new StringBuilder("{\"t\":{");
        for (var i = 0; i < 3000; i++)
        {
            seed.Append(i == 0 ? "" : ",").Append($"\"k{i}\":{{\"name\":\"{new string('x', 100)}\",\"n\":{i}}}");
        }
        var seedFile = Path.Combine(_dir, "seed.json");
        File.WriteAllText(seedFile, seed.Append("}}").ToString());
        await using var server = await RealtimeDbServer.StartAsync(new RealtimeDbOptions { DataDirectory = Data, SeedFile = seedFile });
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
