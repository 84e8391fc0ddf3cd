using Pillfall.Game.Online.Invites;
using Pillfall.Game.PhoneServices.Social;
using TarvoGame;

namespace Pillfall.Game.Online;

/// <summary>The invite flow as a screen control reaches it: every step forwards to the host's <see cref="InviteFlow"/>.</summary>
public sealed class TarvoFBManager : TarvoSingleton<TarvoFBManager>
{
    public const int TASK_INVITE_FRIEND = InviteFlow.TASK_INVITE_FRIEND;
    public const string InviteMessage = InviteFlow.InviteMessage;
    public const string InviteTitle = InviteFlow.InviteTitle;
    public const string NobodyToInvite = InviteFlow.NobodyToInvite;

    public static IReadOnlyList<string> InvitePermissions => InviteFlow.InvitePermissions;

    private InviteFlow Flow => Engine.Game().Invites;

    public int taskAfterLogin => Flow.TaskAfterLogin;

    public IReadOnlyList<string>? friends => Flow.Friends;

    public int offset => Flow.Offset;

    public bool IsPending => Flow.IsPending;

    public void InviteFB() => Flow.InviteFB();

    public void Login() => Flow.Login();

    public void GetListFriendCallBack(SocialResult result) => Flow.GetListFriendCallBack(result);

    public void CallAppRequest() => Flow.CallAppRequest();

    public void CallbackAppRequest(SocialResult result) => Flow.CallbackAppRequest(result);
}
