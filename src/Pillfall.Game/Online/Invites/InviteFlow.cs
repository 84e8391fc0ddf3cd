using System.Text.Json;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Game.PhoneServices;
using Pillfall.Game.PhoneServices.Social;
using TarvoGame;

namespace Pillfall.Game.Online.Invites;

/// <summary>
/// Inviting friends, one flow per running host: log in with the friends permission when needed, fetch the
/// invitable friends once, shuffle them, and send invitations in batches of 50 (<see cref="InviteBatches"/>).
/// The list, the offset and what is pending belong to the run, so they carry across scenes. A press while a step
/// is still out does nothing.
/// </summary>
public sealed class InviteFlow
{
    public const int TASK_INVITE_FRIEND = 1;
    public const string InviteMessage = "Invite FB friends";
    public const string InviteTitle = "Invite Friends";
    public const string NobodyToInvite = "Nobody to invite yet";

    /// <summary>Asked for at the login before inviting, as two permissions.</summary>
    public static readonly IReadOnlyList<string> InvitePermissions = [GraphPaths.PublicProfile, GraphPaths.UserFriends];

    private readonly EngineContext _engine;
    private List<string>? _friends;

    public InviteFlow(EngineContext engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    /// <summary>The task to run when a login started here succeeds; -1 for none.</summary>
    public int TaskAfterLogin { get; private set; } = -1;

    /// <summary>The invitable friends in shuffled order; none until a fetch found some.</summary>
    public IReadOnlyList<string>? Friends => _friends;

    /// <summary>How many invitations have been handed out so far.</summary>
    public int Offset { get; private set; }

    /// <summary>True while a login, a friend fetch or an app request of this flow is out.</summary>
    public bool IsPending { get; private set; }

    private ISocialClient Social => _engine.Game().Social;

    public void InviteFB()
    {
        if (IsPending) return;
        var client = Social;
        if (!client.IsLoggedIn)
        {
            TaskAfterLogin = TASK_INVITE_FRIEND;
            Login();
            return;
        }
        if (_friends is not null)
        {
            CallAppRequest();
            return;
        }
        IsPending = true;
        client.API(GraphPaths.InvitableFriends, GetListFriendCallBack);
    }

    public void Login()
    {
        var client = Social;
        if (client.IsLoggedIn || IsPending) return;
        IsPending = true;
        client.LogInWithReadPermissions(InvitePermissions, _ =>
        {
            IsPending = false;
            if (Social.IsLoggedIn && TaskAfterLogin == TASK_INVITE_FRIEND) InviteFB();
        });
    }

    public void GetListFriendCallBack(SocialResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        IsPending = false;
        if (!string.IsNullOrEmpty(result.Error))
        {
            // No list is kept, so the next press asks again.
            Debug.LogWarning("invitable friends: " + result.Error);
            _friends = null;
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
            _friends = null;
            return;
        }
        InviteBatches.Shuffle(list, _engine.Random.Range);
        // An empty list is not kept: players met later on the leaderboard can be invited at the next press.
        _friends = list.Count > 0 ? list : null;
        if (list.Count == 0)
        {
            SayNobodyToInvite();
            return;
        }
        CallAppRequest();
    }

    public void CallAppRequest()
    {
        if (IsPending || _friends is null) return;
        var (batch, next) = InviteBatches.Next(_friends, Offset);
        if (batch.Count == 0)
        {
            SayNobodyToInvite();
            return;
        }
        Offset = next;
        IsPending = true;
        Social.AppRequest(InviteMessage, batch, null, null, InviteBatches.BatchSize, "", InviteTitle, CallbackAppRequest);
    }

    public void CallbackAppRequest(SocialResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        IsPending = false;
    }

    // The press came from the window, so the answer goes there too, not only to the log.
    private void SayNobodyToInvite()
    {
        Debug.Log("nobody to invite");
        _engine.Dialog.Show(InviteTitle, NobodyToInvite, null);
    }
}
