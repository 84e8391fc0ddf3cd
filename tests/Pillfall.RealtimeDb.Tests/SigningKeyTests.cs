using Pillfall.RealtimeDb.Auth;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>The signing key file: made owner-only, kept across starts, its rights narrowed at start, a damaged one replaced, a link refused.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SigningKeyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-key-").FullName;
    private readonly List<string> _log = [];

    private const UnixFileMode Readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    private string File_ => Path.Combine(_dir, SigningKey.FileName);

    [Fact]
    public void A_new_key_is_owner_only_and_the_same_on_the_next_start()
    {
        var first = SigningKey.LoadOrCreate(_dir, _log.Add);
        var second = SigningKey.LoadOrCreate(_dir, _log.Add);

        Assert.Equal(first, second);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(File_));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_key_file_others_could_read_is_narrowed_and_kept()
    {
        var key = SigningKey.LoadOrCreate(_dir, _log.Add);
        File.SetUnixFileMode(File_, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var again = SigningKey.LoadOrCreate(_dir, _log.Add);

        Assert.Equal(key, again);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(File_));
        var line = Assert.Single(_log);
        Assert.DoesNotContain(Convert.ToBase64String(key), line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("to a key")]
    [InlineData("to nothing")]
    public void A_key_file_that_is_a_link_is_refused_and_its_target_left_alone(string link)
    {
        var target = Path.Combine(_dir, "elsewhere");
        if (link == "to a key")
        {
            File.WriteAllText(target, Convert.ToBase64String(new byte[SigningKey.Bytes]));
            File.SetUnixFileMode(target, Readable);
        }
        File.CreateSymbolicLink(File_, target);

        var error = Record.Exception(() => SigningKey.LoadOrCreate(_dir, _log.Add));

        Assert.IsType<IOException>(error);
        Assert.Contains("is a link", error.Message, StringComparison.Ordinal);
        Assert.Equal(target, new FileInfo(File_).LinkTarget);
        Assert.Equal(link == "to a key" ? (UnixFileMode?)Readable : null, File.Exists(target) ? File.GetUnixFileMode(target) : null);
        Assert.Empty(_log);
    }

    [Fact]
    public async Task The_host_narrows_a_key_file_others_could_read_when_it_starts()
    {
        var key = SigningKey.LoadOrCreate(_dir, _log.Add);
        File.SetUnixFileMode(File_, Readable);

        await using (var host = await HostProcess.StartAsync(_dir))
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(File_));
        }
        Assert.Equal(key, SigningKey.LoadOrCreate(_dir, _log.Add));
    }

    [Fact]
    public async Task A_key_file_that_is_a_link_stops_the_host_at_start()
    {
        var target = Path.Combine(_dir, "elsewhere");
        File.WriteAllText(target, Convert.ToBase64String(new byte[SigningKey.Bytes]));
        File.SetUnixFileMode(target, Readable);
        File.CreateSymbolicLink(File_, target);

        var exit = await HostProcess.RunAsync(_dir, "--urls", "http://127.0.0.1:0", "--data", _dir);

        Assert.False(exit.Listened, exit.Output);
        Assert.Equal(1, exit.Code);
        Assert.StartsWith($"Pillfall.RealtimeDb could not start: The signing key {File_} is a link", exit.Error, StringComparison.Ordinal);
        Assert.Equal(Readable, File.GetUnixFileMode(target));
    }

    [Theory]
    [InlineData("not base64 !")]
    [InlineData("c2hvcnQ=")]
    public void A_damaged_key_is_replaced_and_tokens_signed_with_it_stop_passing(string contents)
    {
        var old = SigningKey.LoadOrCreate(_dir, _log.Add);
        var token = new TokenSigner(old, TimeProvider.System).Issue("1", TimeSpan.FromHours(1));
        File.WriteAllText(File_, contents);

        var fresh = SigningKey.LoadOrCreate(_dir, _log.Add);

        Assert.Equal(SigningKey.Bytes, fresh.Length);
        Assert.Null(new TokenSigner(fresh, TimeProvider.System).Verify(token, out var why));
        Assert.Equal("Could not parse auth token.", why);
        Assert.Single(_log);
    }

    [Fact]
    public void The_signer_finds_its_key_once_on_first_use_and_tries_again_after_a_failure()
    {
        var calls = 0;
        var signer = new TokenSigner(() => ++calls == 1 ? throw new IOException("disk away") : SigningKey.LoadOrCreate(_dir, _log.Add), TimeProvider.System);
        Assert.Equal(0, calls);

        Assert.Throws<IOException>(() => signer.Issue("1", TimeSpan.FromHours(1)));
        var token = signer.Issue("1", TimeSpan.FromHours(1));
        Assert.Equal("1", signer.Verify(token, out _)!.Uid);

        Assert.Equal(2, calls);
        Assert.True(File.Exists(File_));
    }

    [Fact]
    public async Task A_service_only_read_without_tokens_makes_no_key_and_its_first_token_makes_one()
    {
        await using var server = await RealtimeDbServer.StartAsync(new RealtimeDbOptions { DataDirectory = _dir, IssueLocalTokens = true });
        using var client = new RestClient(server.BaseUri);

        Assert.Equal(200, (await client.GetAsync("/Config.json")).Status);
        Assert.False(File.Exists(File_));

        Assert.Equal(200, (await client.SendAsync("POST", LocalTokens.Path, """{"uid":"7"}""")).Status);
        Assert.True(File.Exists(File_));
    }

    [Fact]
    public void A_token_with_another_algorithm_or_altered_claims_does_not_pass()
    {
        var signer = new TokenSigner(SigningKey.LoadOrCreate(_dir, _log.Add), TimeProvider.System);
        var token = signer.Issue("1001", TimeSpan.FromHours(1));
        var parts = token.Split('.');
        static string Encode(string json) => System.Buffers.Text.Base64Url.EncodeToString(System.Text.Encoding.UTF8.GetBytes(json));

        var unsigned = Encode("""{"alg":"none","typ":"JWT"}""") + "." + parts[1] + ".";
        var otherPlayer = parts[0] + "." + Encode("""{"uid":"1002","sub":"1002","iat":1,"exp":99999999999}""") + "." + parts[2];

        Assert.Equal("1001", signer.Verify(token, out _)!.Uid);
        Assert.Null(signer.Verify(unsigned, out _));
        Assert.Null(signer.Verify(otherPlayer, out _));
        Assert.Null(signer.Verify(token + "x", out _));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
