using System.Text.Json;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Game.Platform;
using Pillfall.Game.Platform.Social;
using TarvoGame;

namespace Pillfall.Game.Online;

/// <summary>
/// The invite flow: log in with the friends permission when needed, fetch the invitable friends once,
/// shuffle them, and send invitations in batches of 50. The list, the offset and what is pending belong
/// to the run, so they carry across scenes. A press while a step is still out does nothing.
/// </summary>
public sealed class TarvoFBManager : TarvoSingleton<TarvoFBManager>
{
    public const int TASK_INVITE_FRIEND = 1;
    public const string InviteMessage = "Invite FB friends";
    public const string InviteTitle = "Invite Friends";
    public const string NobodyToInvite = "Nobody to invite yet";

    /// <summary>Asked for at the login before inviting, as two permissions.</summary>
    public static readonly IReadOnlyList<string> InvitePermissions = [GraphPaths.PublicProfile, GraphPaths.UserFriends];

    private sealed class RunState
    {
        public int TaskAfterLogin = -1;
        public List<string>? Friends;
        public int Offset;
        public bool Pending;
    }

    private static RunState State => EngineContext.Current.Local<RunState>();

    public int taskAfterLogin => State.TaskAfterLogin;

    public IReadOnlyList<string>? friends => State.Friends;

    public int offset => State.Offset;

    /// <summary>True while a login, a friend fetch or an app request of this flow is out.</summary>
    public bool IsPending => State.Pending;

    public void InviteFB()
    {
        var state = State;
        if (state.Pending) return;
        var client = SocialClient.Current;
        if (!client.IsLoggedIn)
        {
            state.TaskAfterLogin = TASK_INVITE_FRIEND;
            Login();
            return;
        }
        if (state.Friends is not null)
        {
            CallAppRequest();
            return;
        }
        state.Pending = true;
        client.API(GraphPaths.InvitableFriends, GetListFriendCallBack);
    }

    public void Login()
    {
        var state = State;
        var client = SocialClient.Current;
        if (client.IsLoggedIn || state.Pending) return;
        state.Pending = true;
        client.LogInWithReadPermissions(InvitePermissions, _ =>
        {
            state.Pending = false;
            if (SocialClient.Current.IsLoggedIn && state.TaskAfterLogin == TASK_INVITE_FRIEND) InviteFB();
        });
    }

    public void GetListFriendCallBack(SocialResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var state = State;
        state.Pending = false;
        if (!string.IsNullOrEmpty(result.Error))
        {
            // No list is kept, so the next press asks again.
            Debug.LogWarning("invitable friends: " + result.Error);
            state.Friends = null;
            return;
        }
        var list = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(result.RawResult);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Array)
                foreach (var entry in data.EnumerateArray())
                    if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String && id.GetString() is { Length: > 0 } text)
                        list.Add(text);
        }
        catch (JsonException ex)
        {
            Debug.LogWarning("invitable friends reply is not JSON: " + LogText.Escape(ex.Message));
            state.Friends = null;
            return;
        }
        var random = Engine.Random;
        InviteBatches.Shuffle(list, random.Range);
        // An empty list is not kept: players met later on the leaderboard can be invited at the next press.
        state.Friends = list.Count > 0 ? list : null;
        if (list.Count == 0)
        {
            SayNobodyToInvite();
            return;
        }
        CallAppRequest();
    }

    public void CallAppRequest()
    {
        var state = State;
        if (state.Pending || state.Friends is null) return;
        var (batch, next) = InviteBatches.Next(state.Friends, state.Offset);
        if (batch.Count == 0)
        {
            SayNobodyToInvite();
            return;
        }
        state.Offset = next;
        state.Pending = true;
        SocialClient.Current.AppRequest(InviteMessage, batch, null, null, InviteBatches.BatchSize, "", InviteTitle, CallbackAppRequest);
    }

    // The press came from the window, so the answer goes there too, not only to the log.
    private void SayNobodyToInvite()
    {
        Debug.Log("nobody to invite");
        Engine.Dialog.Show(InviteTitle, NobodyToInvite, null);
    }

    public void CallbackAppRequest(SocialResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        State.Pending = false;
    }
}
