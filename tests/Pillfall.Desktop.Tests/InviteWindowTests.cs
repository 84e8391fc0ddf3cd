/*
 * Clicks the leaderboard's invite button, signs in by typing a name, and checks the dialog that
 * follows. The script stops at "invite" and "signed" until the test has sent its input and
 * signalled, and the test reads each dump only after the script has written it.
 */
namespace Pillfall.Desktop.Tests;

/// <summary>The leaderboard's INVITE in the real window, clicked and answered with real X events.</summary>
[Collection(DisplayCollection.Name)]
public sealed class InviteWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-invite-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private DumpedScene Dump(string name) => DumpedScene.Read(Path.Combine(_dir, name));

    private static DumpedScene.Item Active(DumpedScene s, string name) => s.Items.Single(i => i.Name == name && i.Active);

    [Fact]
    public void INVITE_with_nobody_to_invite_signs_in_and_then_says_so_in_the_window()
    {
        // Offline, with no other profile on this machine and no player seen on a leaderboard.
        using var game = GameWindow.Start(display, _dir, """
            wait 120
            dump board.json
            wait-for invite
            wait 40
            dump signin.json
            wait-for signed
            wait 60
            dump told.json
            screenshot told.png
            quit
            """, "--Game:FirstScene=LeaderboardScene", "--Database:Url=off");
        game.WaitFor("board.json");
        // The click needs the item from the dump, so board.json must be there first.
        game.Click(Active(Dump("board.json"), "ButtonInvite"));
        game.Signal("invite");
        game.WaitFor("signin.json");
        // Active already throws when the panel is missing or inactive, so that failure shows as
        // Single's exception and not as this message.
        Assert.True(Active(Dump("signin.json"), "SignInPanel").Active, "INVITE did not ask to sign in");
        game.Type("Tess", 60);
        game.Key("Return");
        game.Signal("signed");
        game.WaitForExit();

        var told = Dump("told.json");
        Assert.DoesNotContain(told.Items, i => i.Name == "SignInPanel" && i.Active);
        // The full path must match, as in "(dialog)/Box/Title", and Single demands exactly one
        // such active item, so two open dialogs would fail.
        string? Said(string part) => told.Items.Single(i => i.Active && i.Path == "(dialog)/Box/" + part).Text;
        Assert.Equal(("Invite Friends", "Nobody to invite yet"), (Said("Title"), Said("Message")));
        var folder = Environment.GetEnvironmentVariable("PILLFALL_SHOTS");
        // Without a folder the test ends here as passed, with its checks already done.
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(_dir, "told.png"), Path.Combine(folder, "invite-told.png"), overwrite: true);
    }
}
