namespace Pillfall.RealtimeDb.Tests;

/// <summary>The standalone host's command line: --help prints the usage, and anything it does not know stops it.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-args-").FullName;

    private string Data => Path.Combine(_dir, "store");

    [Theory]
    [InlineData("--help")]
    [InlineData("--help", "--urls", "http://127.0.0.1:0")]
    [InlineData("--urls", "http://127.0.0.1:0", "-h")]
    public async Task Help_prints_the_usage_and_starts_nothing(params string[] arguments)
    {
        var exit = await HostProcess.RunAsync(_dir, arguments);

        Assert.False(exit.Listened, exit.Output);
        Assert.Equal(0, exit.Code);
        Assert.StartsWith("Usage: Pillfall.RealtimeDb", exit.Output, StringComparison.Ordinal);
        Assert.Contains("--body-timeout-seconds N", exit.Output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(_dir, "app-data")));
    }

    public static TheoryData<string[], string> Mistakes => new()
    {
        { ["--bogus", "1"], "unknown option --bogus" },
        { ["--Urls-x", "http://127.0.0.1:0"], "unknown option --Urls-x" },
        { ["stray"], "unexpected argument stray" },
        { ["-u", "http://127.0.0.1:0"], "unexpected argument -u" },
        { ["--max-body-bytes"], "--max-body-bytes needs a value" },
        { ["--max-body-bytes", "--seed", "x"], "--max-body-bytes needs a value" },
        { ["--max-body-bytes", "lots"], "--max-body-bytes takes a whole number from 0, not lots" },
        { ["--max-concurrent-requests", "3000000000"], "--max-concurrent-requests takes a whole number from 1 to 2147483647, not 3000000000" },
        { ["--body-timeout-seconds", "-5"], "--body-timeout-seconds takes a whole number from 1 to 86400, not -5" },
        { ["--issue-local-tokens", "yes"], "--issue-local-tokens takes true or false, not yes" },
        { ["--writes-per-second", "1", "--writes-per-second=2"], "--writes-per-second is given twice" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public async Task An_unknown_option_or_unreadable_value_is_an_error_with_exit_2(string[] mistake, string message)
    {
        var exit = await HostProcess.RunAsync(_dir, ["--urls", "http://127.0.0.1:0", "--data", Data, .. mistake]);

        Assert.False(exit.Listened, exit.Output);
        Assert.Equal(2, exit.Code);
        Assert.Equal($"Pillfall.RealtimeDb: {message}. Run it with --help for the options.", exit.Error.TrimEnd());
        Assert.False(Directory.Exists(Data));
    }

    // The body limits are the host's to set: two paths or four values may be all a body holds.
    [Theory]
    [InlineData("--max-update-paths", "2", "PATCH", """{"a":1,"b":2,"c":3}""", "An update may name at most 2 paths; send the rest in another request.")]
    [InlineData("--max-body-values", "4", "PUT", "[1,2,3,4]", "Data to write may hold at most 4 values in a single request.")]
    public async Task The_body_limits_are_set_on_the_command_line(string option, string value, string method, string body, string message)
    {
        await using var host = await HostProcess.StartAsync(Data, "--issue-local-tokens", "true", option, value);
        using var client = new RestClient(host.BaseUri);
        var token = await client.SendAsync("POST", Auth.LocalTokens.Path, """{"uid":"p1"}""");
        var bearer = "Bearer " + System.Text.Json.JsonDocument.Parse(token.Body).RootElement.GetProperty("token").GetString();

        var reply = await client.SendAsync(method, "/Leaderboard/p1.json", body, [("Authorization", bearer)]);

        Assert.Equal((400, RestClient.Error(message)), (reply.Status, reply.Body));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
