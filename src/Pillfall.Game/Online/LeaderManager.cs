using System.Numerics;
using System.Text.Json;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tweening;
using Pillfall.Engine.UI;
using Pillfall.Game.Data;
using Pillfall.Game.Online.Leaderboard;
using Pillfall.Game.PhoneServices.Social;
using TarvoGame;

namespace Pillfall.Game.Online;

/// <summary>
/// The leaderboard panel's controller: opening and closing, the ALL and LOCAL lists of a mode, the
/// player's own row, and signing in. It opens over any scene (<see cref="Show(TYPE_MODE?)"/>); the panel's
/// look is <see cref="LeaderboardPanel"/>. What it shows comes from the host's <see cref="LeaderboardService"/>;
/// the own record made at sign-in is <see cref="OwnRecord"/>'s.
/// </summary>
public sealed class LeaderManager : Component
{
    public const float AnimationSeconds = 0.25f;

    /// <summary>The player's own record, read by its id: one record.</summary>
    public const long RecordReplyBytes = LeaderboardService.RecordReplyBytes;
    public static readonly Vector3 ClosedScale = new(0.5f, 0.5f, 1);

    public ObjectTemplate? rowTemplate;
    public SceneObject? panelLoading;
    public SceneObject? buttonLogin;
    public LeaderItem? leaderMe;
    public SceneObject? parentLeader;
    public TYPE_LEADER type;
    public TYPE_MODE typeMode;
    public string fbId = "";

    /// <summary>The part of the panel that grows and shrinks; the shade behind it does not.</summary>
    public Transform? window;
    public Label? textTitle;
    public LeaderScroll? scroll;
    /// <summary>The underlines that mark the chosen tab.</summary>
    public SceneObject? markAll;
    public SceneObject? markLocal;
    /// <summary>Says the list is empty when an answer holds nobody, instead of a blank window.</summary>
    public SceneObject? emptyNote;

    private TYPE_MODE? _requestedMode;
    private bool _loginPending;
    private int _listRequest;
    private LeaderConfig? _ownShown;

    public bool IsOpen { get; private set; }

    /// <summary>Raised when the closing animation has ended and the panel is gone.</summary>
    public event Action? Closed;

    /// <summary>Opens the leaderboard over the active scene for a mode (the chosen mode when none is given).</summary>
    public static LeaderManager Show(TYPE_MODE? mode = null)
    {
        var engine = Pillfall.Engine.Hosting.EngineContext.Current;
        var manager = engine.Scenes.FindObjectOfType<LeaderManager>(includeInactive: true) ?? LeaderboardPanel.Build();
        manager.Open(mode);
        return manager;
    }

    /// <summary>Shows the panel and grows it to full size; then fills it.</summary>
    public void Open(TYPE_MODE? mode = null)
    {
        _requestedMode = mode;
        GameObject.SetActive(true);
        IsOpen = true;
        var target = window ?? Transform;
        target.LocalScale = ClosedScale;
        target.TweenScale(Vector3.One, AnimationSeconds).SetEase(Ease.OutBack).OnComplete(StartLeader);
    }

    public void StartLeader()
    {
        typeMode = _requestedMode ?? Engine.Game().Leaderboard.ChosenMode;
        if (textTitle is not null) textTitle.Text = LeaderboardPanel.TitleOf(typeMode);
        type = TYPE_LEADER.ALL;
        MarkTab();
        fbId = DataManager.GetFbId();
        if (fbId.Length == 0)
        {
            buttonLogin?.SetActive(true);
            leaderMe?.GameObject.SetActive(false);
            SendGetList(reload: true);
            return;
        }
        buttonLogin?.SetActive(false);
        var own = DataManager.GetMeLeader();
        if (own is null)
        {
            panelLoading?.SetActive(true);
            Engine.Game().Social.API(GraphPaths.MeName, ProcessFinishLogin);
            return;
        }
        leaderMe?.GameObject.SetActive(true);
        FillOwnRow(DataManager.GetBestLeader() ?? own);
        SendGetList(reload: true);
    }

    public void SendGetList() => SendGetList(reload: false);

    /// <summary>
    /// Asks for the ranking of <see cref="typeMode"/>: as the board opens (<paramref name="reload"/>) from the
    /// service again, so what others wrote since shows; from a tab, the ranking kept since.
    /// </summary>
    public void SendGetList(bool reload)
    {
        panelLoading?.SetActive(true);
        emptyNote?.SetActive(false);
        var request = ++_listRequest;
        // Only the latest request fills the list: a tab pressed twice does not show two answers.
        void Answer(int error, List<LeaderConfig>? list)
        {
            if (request == _listRequest && Exists) ProcessData(error, list);
        }
        var leaderboard = Engine.Game().Leaderboard;
        // With nothing kept, a tab asks the service as the opening does (one query either way), so an empty table
        // reads the same from both: nobody on the board yet.
        if (reload || !leaderboard.Cache.Has(typeMode))
        {
            leaderboard.ReloadHighRank(typeMode, Answer);
            return;
        }
        leaderboard.GetHighRankAll(typeMode, Answer);
    }

    public void OnButtonAll()
    {
        type = TYPE_LEADER.ALL;
        MarkTab();
        SendGetList();
    }

    /// <summary>The players of the player's own country, from the same ranking.</summary>
    public void OnButtonLocal()
    {
        type = TYPE_LEADER.LOCAL;
        MarkTab();
        SendGetList();
    }

    public void ProcessData(int error, List<LeaderConfig>? list)
    {
        panelLoading?.SetActive(false);
        if (parentLeader is not null)
            foreach (var row in parentLeader.Transform.Children.ToArray()) SceneObject.Destroy(row.GameObject);
        scroll?.ScrollTo(0);
        emptyNote?.SetActive(false);
        if (error <= 0 || list is null || rowTemplate is null || parentLeader is null)
        {
            SetOwnPosition(0);
            return;
        }
        var shown = type == TYPE_LEADER.LOCAL ? LocalPlayers(list) : list;
        var ownId = DataManager.GetMeLeader()?.FbId ?? (fbId.Length > 0 ? fbId : null);
        var ownPosition = 0;
        for (var i = 0; i < shown.Count; i++)
        {
            var row = rowTemplate.Instantiate(parentLeader.Transform).GetComponent<LeaderItem>();
            row?.SetLeader(i + 1, shown[i], typeMode);
            if (ownPosition == 0 && ownId is { Length: > 0 } && string.Equals(shown[i].FbId, ownId, StringComparison.Ordinal)) ownPosition = i + 1;
        }
        if (ownPosition > 0) ShowListedResult(shown[ownPosition - 1]);
        SetOwnPosition(ownPosition);
        emptyNote?.SetActive(shown.Count == 0);
        scroll?.Layout();
    }

    public void LoginFacebookClick()
    {
        if (_loginPending) return;
        _loginPending = true;
        panelLoading?.SetActive(true);
        Engine.Game().Social.LogInWithReadPermissions([GraphPaths.PublicProfile], AuthCallback);
    }

    public void AuthCallback(SocialResult result)
    {
        _loginPending = false;
        var client = Engine.Game().Social;
        if (!client.IsLoggedIn || client.CurrentAccessToken is not { } token)
        {
            panelLoading?.SetActive(false);
            return;
        }
        fbId = token.UserId;
        DataManager.SetFbId(fbId);
        client.API(GraphPaths.MeName, ProcessFinishLogin);
    }

    public void ProcessFinishLogin(SocialResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!Exists) return;
        if (!string.IsNullOrEmpty(result.Error))
        {
            panelLoading?.SetActive(false);
            buttonLogin?.SetActive(true);
            return;
        }
        var name = result.ResultDictionary is { } reply && reply.TryGetValue("name", out var n) && n.ValueKind == JsonValueKind.String ? PlayerName.Clean(n.GetString()) : "";
        var best = DataManager.GetBestLeader();
        if (best is not null)
        {
            FinishLogin(best);
            return;
        }
        var id = fbId.Length > 0 ? fbId : DataManager.GetFbId();
        Engine.Game().Leaderboard.ReadRecord(id, (read, online) =>
        {
            if (!Exists) return;
            if (!read) Debug.LogWarning("own leaderboard record could not be read");
            // Without knowing what the leaderboard holds, a fresh record's first upload could wipe the
            // player's other modes: this sign-in ends as a failed one, and the next may read it.
            if (!read)
            {
                panelLoading?.SetActive(false);
                buttonLogin?.SetActive(true);
                return;
            }
            var own = OwnRecord.AfterSignIn(online, id, name, KnownCountry ?? "");
            DataManager.SetMeLeader(own);
            FinishLogin(own);
        });
    }

    public void CloseLeaderBoard()
    {
        if (!IsOpen) return;
        IsOpen = false;
        var target = window ?? Transform;
        target.TweenScale(ClosedScale, AnimationSeconds).OnComplete(() =>
        {
            GameObject.SetActive(false);
            Closed?.Invoke();
        });
    }

    protected override void Update()
    {
        // A sign-in or a dialog over the board is a layer of its own and takes the keys first.
        if (IsOpen && Engine.Input.GetKeyDown(Key.Escape)) CloseLeaderBoard();
    }

    private void FinishLogin(LeaderConfig own)
    {
        FillOwnRow(own);
        panelLoading?.SetActive(false);
        buttonLogin?.SetActive(false);
        leaderMe?.GameObject.SetActive(true);
        // The list may have been asked for before the player was known; ask again, so it holds them.
        SendGetList();
    }

    private List<LeaderConfig> LocalPlayers(List<LeaderConfig> list)
    {
        var country = DataManager.GetMeLeader()?.CountryCode;
        if (string.IsNullOrEmpty(country)) country = KnownCountry;
        return LeaderboardService.FromCountry(list, country);
    }

    // The country the run's lookup found, if the run state exists yet.
    private string? KnownCountry => Engine.Game().Existing<TarvoExecute>()?.CountyCode;

    // The own row takes the level and time the list shows for the player (the better of the leaderboard's
    // and the player's own), so one player never shows with two different results; the name stays the own.
    private void ShowListedResult(LeaderConfig listed)
    {
        if (leaderMe is null || !leaderMe.GameObject.ActiveSelf || _ownShown is null) return;
        if (_ownShown.GetLevel(typeMode) == listed.GetLevel(typeMode) && _ownShown.GetTime(typeMode) == listed.GetTime(typeMode)) return;
        var own = _ownShown.Clone();
        own.SetValue(typeMode, listed.GetLevel(typeMode), listed.GetTime(typeMode));
        FillOwnRow(own);
    }

    private void FillOwnRow(LeaderConfig record)
    {
        _ownShown = record;
        leaderMe?.SetLeader(0, record, typeMode);
    }

    private void SetOwnPosition(int position)
    {
        if (leaderMe?.textPosition is { } label) label.Text = position > 0 ? position.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    private void MarkTab()
    {
        markAll?.SetActive(type == TYPE_LEADER.ALL);
        markLocal?.SetActive(type == TYPE_LEADER.LOCAL);
    }
}
