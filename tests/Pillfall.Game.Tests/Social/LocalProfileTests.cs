using System.Text.Json;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Engine.Platform;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.PhoneServices;
using Pillfall.Game.PhoneServices.Social;
using Xunit;

namespace Pillfall.Game.Tests.Social;

/// <summary>The desktop's local profiles, driven as a player does: typing into the sign-in panel.</summary>
public sealed class LocalProfileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-profiles-").FullName;
    private HeadlessHost _host;
    private DesktopSocialClient _client;

    public LocalProfileTests() => (_host, _client) = Start();

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private (HeadlessHost, DesktopSocialClient) Start()
    {
        var host = new HeadlessHost(new EngineOptions { DataPath = _dir }, PillfallGame.Install);
        host.Engine.Scenes.Register("Test", _ => { });
        host.Load("Test");
        var client = new DesktopSocialClient(host.Engine);
        SocialClient.Current = client;
        return (host, client);
    }

    private SocialResult? SignIn(string typed, Key finish = Key.Enter)
    {
        SocialResult? result = null;
        _client.LogInWithReadPermissions([GraphPaths.PublicProfile], r => result = r);
        _host.Frames(2);
        Assert.NotNull(_host.Engine.Scenes.FindObjectOfType<SignInPanel>());
        _host.Input.Type(typed);
        _host.Frame();
        _host.Input.Tap(finish);
        _host.Frames(3);
        return result;
    }

    private SocialResult Ask(string path)
    {
        SocialResult? result = null;
        _client.API(path, r => result = r);
        _host.Frames(2);
        return result!;
    }

    [Fact]
    public void Typing_a_name_signs_in_a_new_profile_with_a_random_numeric_id_kept_in_the_data_folder()
    {
        var result = SignIn("Ada\u0007 Lovelace");

        Assert.True(result is { Error: null, Cancelled: false });
        Assert.True(_client.IsLoggedIn);
        var id = _client.CurrentAccessToken!.UserId;
        Assert.Matches("^[1-9][0-9]{15}$", id);
        Assert.Null(_host.Engine.Scenes.FindObjectOfType<SignInPanel>());
        var me = Ask(GraphPaths.MeName);
        Assert.Equal("Ada Lovelace", me.ResultDictionary!["name"].GetString());

        // A new run on this machine is still signed in as the same player.
        _host.Dispose();
        (_host, _client) = Start();
        Assert.Equal(id, _client.CurrentAccessToken?.UserId);
    }

    [Fact]
    public void The_same_name_signs_in_the_same_profile_and_escape_cancels()
    {
        SignIn("Grace");
        var id = _client.CurrentAccessToken!.UserId;
        _client.SignOut();

        var cancelled = SignIn("Someone", Key.Escape);
        Assert.True(cancelled!.Cancelled);
        Assert.False(_client.IsLoggedIn);

        SignIn("grace");
        Assert.Equal(id, _client.CurrentAccessToken!.UserId);
        Assert.Single(_client.Profiles.All);
    }

    [Fact]
    public void An_empty_name_is_not_taken()
    {
        SocialResult? result = null;
        _client.LogInWithReadPermissions([GraphPaths.PublicProfile], r => result = r);
        _host.Frames(2);
        _host.Input.Type("   ");
        _host.Frame();
        _host.Input.Tap(Key.Enter);
        _host.Frames(3);

        Assert.Null(result);
        Assert.NotNull(_host.Engine.Scenes.FindObjectOfType<SignInPanel>());
    }

    [Fact]
    public void Pictures_are_painted_from_the_id_the_same_every_time_and_different_between_players()
    {
        SignIn("Pat");
        var a = Ask("/1111/picture?type=square&height=128&width=128").Texture!;
        var again = Ask("/1111/picture?type=square&height=128&width=128").Texture!;
        var b = Ask("/2222/picture?type=square&height=128&width=128").Texture!;

        Assert.Equal((128, 128), (a.Width, a.Height));
        Assert.Equal(a.Pixels, again.Pixels);
        Assert.NotEqual(a.Pixels, b.Pixels);
        Assert.Equal(AvatarArt.Paint("1111").Pixels, a.Pixels);
        Assert.True(a.Pixels.Select(p => p.ToRgba32()).Distinct().Count() > 8, "the avatar is nearly flat");
        Assert.NotNull(Ask("/../picture?type=square").Error);
    }

    [Fact]
    public void Invitable_friends_are_the_other_local_profiles_and_players_seen_on_the_leaderboard()
    {
        SignIn("First");
        var first = _client.CurrentAccessToken!.UserId;
        _client.SignOut();
        SignIn("Second");
        SeenPlayers.Note("777", "Seen");
        SeenPlayers.Note("../x", "Not an id");

        var reply = Ask(GraphPaths.InvitableFriends);

        var ids = reply.ResultDictionary!["data"].EnumerateArray().Select(e => e.GetProperty("id").GetString()).ToList();
        Assert.Equal([first, "777"], ids);
        Assert.NotNull(_client.Profiles.Current);
    }

    [Fact]
    public void An_app_request_is_confirmed_in_the_window_and_recorded()
    {
        SignIn("Host");
        SocialResult? result = null;

        _client.AppRequest("Invite FB friends", ["777", "888"], null, null, 50, "", "Invite Friends", r => result = r);
        _host.Frames(2);
        Assert.Null(result);
        var dialog = _host.Engine.Scenes.Find("(dialog)");
        Assert.NotNull(dialog);
        Assert.Contains(dialog!.GetComponentsInChildren<Label>(), l => l.Text.Contains("2 players", StringComparison.Ordinal));
        _host.Input.Tap(Key.Enter);
        _host.Frames(2);

        Assert.Equal(["777", "888"], result!.ResultDictionary!["to"].EnumerateArray().Select(e => e.GetString()));
        var sent = Assert.Single(_client.Profiles.Requests);
        Assert.Equal(["777", "888"], sent.To);
        Assert.Contains("888", File.ReadAllText(Path.Combine(_dir, LocalProfiles.FileName)));
    }

    private string ProfilesFile => Path.Combine(_dir, LocalProfiles.FileName);

    private const string Kept = """{ "Id": "4242424242424242", "Name": "Kept" }""";

    public static TheoryData<string, string> DamagedEntries => new()
    {
        { "no list", """{ "Current": "4242424242424242", "Profiles": null }""" },
        { "a null entry", $$"""{ "Current": null, "Profiles": [null, {{Kept}}] }""" },
        { "a number for an id", $$"""{ "Profiles": [{ "Id": 5, "Name": "Five" }, {{Kept}}] }""" },
        { "an id that is not digits", $$"""{ "Profiles": [{ "Id": "../x", "Name": "Path" }, {{Kept}}] }""" },
        { "no name", $$"""{ "Profiles": [{ "Id": "1111111111111111" }, {{Kept}}] }""" },
        { "a word for an entry", $$"""{ "Profiles": ["someone", {{Kept}}], "Requests": [null] }""" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void Entries_that_cannot_be_read_are_skipped_the_others_kept_the_file_kept_aside_and_log_in_works(string what, string contents)
    {
        File.WriteAllText(ProfilesFile, contents);

        var result = SignIn("Kept");

        Assert.True(result is { Error: null, Cancelled: false }, what);
        var keptId = contents.Contains(Kept, StringComparison.Ordinal) ? "4242424242424242" : null;
        if (keptId is not null) Assert.Equal(keptId, _client.CurrentAccessToken!.UserId);
        Assert.Single(_client.Profiles.All);
        var aside = Assert.Single(Directory.GetFiles(_dir, LocalProfiles.FileName + ".unreadable-*"));
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.Contains(_host.Engine.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning && e.Message.Contains(aside, StringComparison.Ordinal));

        // The next run finds the same profile under the usual name.
        var id = _client.CurrentAccessToken!.UserId;
        _host.Dispose();
        (_host, _client) = Start();
        Assert.Equal(id, _client.CurrentAccessToken?.UserId);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_file_that_cannot_be_read_is_kept_aside_not_replaced_and_log_in_still_works(string contents)
    {
        File.WriteAllText(ProfilesFile, contents);

        var result = SignIn("Fresh");

        Assert.True(result is { Error: null, Cancelled: false });
        var aside = Assert.Single(Directory.GetFiles(_dir, LocalProfiles.FileName + ".unreadable-*"));
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.Contains(_host.Engine.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning && e.Message.Contains(aside, StringComparison.Ordinal));
        Assert.Contains("Fresh", File.ReadAllText(ProfilesFile), StringComparison.Ordinal);
    }
}
