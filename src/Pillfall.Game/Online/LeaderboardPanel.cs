using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Sound;
using static Pillfall.Game.PhoneServices.Social.OverlayKit;

namespace Pillfall.Game.Online;

/// <summary>
/// The leaderboard panel's objects, looks and bindings, in a 1080 × 1920 screen canvas over the scene:
/// a header with the mode, INVITE, close and the two tabs; the scrolling list; a footer with the
/// player's own row or the login button. Header and footer are drawn after the list, so rows scrolled
/// under them are hidden.
/// </summary>
public static class LeaderboardPanel
{
    public const string RootName = "Leaderboard";
    public const string Loading = "Loading...";
    public const string LoginText = "LOG IN";
    public const string Hint = "Wheel, drag, arrows or Page Up / Down to scroll";
    public const string NoPlayers = "No players yet";
    public const float RowHeight = 120;
    public static readonly Vector2 WindowSize = new(980, 1700);
    public static readonly Vector2 ListSize = new(940, 1080);
    public const float ListCentreY = -20;

    private static readonly Color WindowFill = new(24, 28, 56);
    private static readonly Color RowFill = new(40, 46, 88);
    private static readonly Color OwnFill = new(70, 62, 30);

    public static string TitleOf(TYPE_MODE mode) => mode switch
    {
        TYPE_MODE.EASY => "EASY",
        TYPE_MODE.HARD => "HARD",
        _ => "HARDEST",
    };

    /// <summary>Builds the panel, closed, in the active scene.</summary>
    public static LeaderManager Build()
    {
        var root = Root(RootName, 4_000, new Color(4, 6, 14, 170));
        var manager = root.AddComponent<LeaderManager>();
        var window = Child(root.Transform, "Window", Vector2.Zero, WindowSize);
        manager.window = window.Transform;
        Box(window.Transform, "Back", Vector2.Zero, WindowSize, WindowFill, 40);

        // The list first: what follows is drawn over it.
        var view = Child(window.Transform, "List", new Vector2(0, ListCentreY), ListSize);
        var viewImage = view.AddComponent<UiImage>();
        viewImage.Color = Color.Clear;
        viewImage.RaycastTarget = true;
        var rows = Child(view.Transform, "ParentLeader", Vector2.Zero, ListSize);
        var scroll = view.AddComponent<LeaderScroll>();
        scroll.content = rows.Transform;
        scroll.rowHeight = RowHeight;
        manager.scroll = scroll;
        manager.parentLeader = rows;
        manager.rowTemplate = new ObjectTemplate("LeaderRow", row => FillRow(row, RowFill));

        var empty = Text(window.Transform, "EmptyNote", NoPlayers, new Vector2(0, ListCentreY), 800, 52, Muted);
        empty.GameObject.SetActive(false);
        manager.emptyNote = empty.GameObject;

        var loading = Box(window.Transform, "PanelLoading", new Vector2(0, ListCentreY), ListSize, new Color(10, 12, 26, 200), 0);
        Text(loading.Transform, "Text", Loading, Vector2.Zero, 600, 60, Ink);
        loading.GameObject.SetActive(false);
        manager.panelLoading = loading.GameObject;

        var headerHeight = WindowSize.Y / 2 - (ListCentreY + ListSize.Y / 2);
        var header = Box(window.Transform, "Header", new Vector2(0, WindowSize.Y / 2 - headerHeight / 2), new Vector2(WindowSize.X, headerHeight), WindowFill, 40);
        var h = header.Transform;
        Text(h, "Caption", "LEADERBOARD", new Vector2(0, headerHeight / 2 - 85), 560, 58, Headline);
        manager.textTitle = Text(h, "TextMode", TitleOf(TYPE_MODE.EASY), new Vector2(0, headerHeight / 2 - 160), 600, 42, Muted);
        var close = MakeButton(h, "ButtonClose", "X", new Vector2(WindowSize.X / 2 - 90, headerHeight / 2 - 90), new Vector2(110, 110), Leave, 60);
        close.Clicked += () => Click(manager.CloseLeaderBoard);
        var invite = MakeButton(h, "ButtonInvite", "INVITE", new Vector2(-WindowSize.X / 2 + 130, headerHeight / 2 - 90), new Vector2(200, 100), Calm, 40);
        invite.Clicked += () => Click(() => TarvoGame.TarvoSingleton<TarvoFBManager>.Instance.InviteFB());
        var tabsY = -headerHeight / 2 + 70;
        var all = MakeButton(h, "ButtonAll", "ALL", new Vector2(-200, tabsY), new Vector2(360, 96), Calm, 46);
        all.Clicked += () => Click(manager.OnButtonAll);
        var local = MakeButton(h, "ButtonLocal", "LOCAL", new Vector2(200, tabsY), new Vector2(360, 96), Calm, 46);
        local.Clicked += () => Click(manager.OnButtonLocal);
        manager.markAll = Box(h, "MarkAll", new Vector2(-200, tabsY - 60), new Vector2(300, 10), Headline, 5).GameObject;
        manager.markLocal = Box(h, "MarkLocal", new Vector2(200, tabsY - 60), new Vector2(300, 10), Headline, 5).GameObject;
        manager.markLocal.SetActive(false);

        var footerHeight = WindowSize.Y / 2 + (ListCentreY - ListSize.Y / 2);
        var footer = Box(window.Transform, "Footer", new Vector2(0, -WindowSize.Y / 2 + footerHeight / 2), new Vector2(WindowSize.X, footerHeight), WindowFill, 40);
        var f = footer.Transform;
        var own = Child(f, "LeaderMe", new Vector2(0, footerHeight / 2 - 100), new Vector2(ListSize.X, RowHeight));
        manager.leaderMe = FillRow(own, OwnFill);
        own.SetActive(false);
        var login = MakeButton(f, "ButtonLogin", LoginText, new Vector2(0, footerHeight / 2 - 100), new Vector2(520, 120), Go, 56);
        login.Clicked += () => Click(manager.LoginFacebookClick);
        manager.buttonLogin = login.GameObject;
        Text(f, "Hint", Hint, new Vector2(0, -footerHeight / 2 + 60), 900, 30, Muted);

        var edge = Child(window.Transform, "Edge", Vector2.Zero, WindowSize).AddComponent<UiImage>();
        edge.Color = Color.Clear;
        edge.CornerRadius = 40;
        edge.Outline = BoxEdge;
        edge.OutlineWidth = 6;

        root.SetActive(false);
        return manager;
    }

    private static void Click(Action then)
    {
        SoundManager.Instance.PlaySound("click");
        then();
    }

    // One row: position, picture, flag, name, level and time side by side across the row's 920 units; each
    // text has its own column and is shortened with "…" where it would not fit it.
    private static LeaderItem FillRow(SceneObject row, Color fill)
    {
        if (row.GetComponent<UiRect>() is { } r) r.Size = new Vector2(ListSize.X, RowHeight);
        else row.AddComponent<UiRect>().Size = new Vector2(ListSize.X, RowHeight);
        var t = row.Transform;
        Box(t, "Back", Vector2.Zero, new Vector2(ListSize.X - 20, RowHeight - 12), fill, 22);
        var item = row.AddComponent<LeaderItem>();
        item.textPosition = Column(Text(t, "TextPosition", "", new Vector2(-410, 0), 70, 46, Headline), TextOverflow.Shrink);
        var pic = Child(t, "ProfilePic", new Vector2(-320, 0), new Vector2(92, 92)).AddComponent<UiImage>();
        pic.Sprite = row.Engine.Resources.Load(AvatarArt.Default);
        item.profile_pic = pic;
        var flag = Child(t, "ImageCountry", new Vector2(-232, 0), new Vector2(60, 40)).AddComponent<UiImage>();
        flag.PreserveAspect = true;
        flag.Sprite = row.Engine.Resources.Load(CountryItem.UnknownFlag);
        item.imageCountry = flag;
        item.textName = Column(Text(t, "TextName", "", new Vector2(-45, 0), 290, 40, Ink, TextAlign.Left));
        item.textLevel = Column(Text(t, "TextLevel", "", new Vector2(155, 0), 90, 42, Headline), TextOverflow.Shrink);
        item.textTime = Column(Text(t, "TextTime", "", new Vector2(330, 0), 240, 27, Muted), TextOverflow.Shrink);
        return item;
    }

    // A name that does not fit is cut with "…"; a number draws smaller instead, since a cut one would read as another.
    private static Label Column(Label label, TextOverflow overflow = TextOverflow.Ellipsis)
    {
        label.Overflow = overflow;
        return label;
    }
}
