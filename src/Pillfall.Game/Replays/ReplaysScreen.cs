/*
 * Lets the player page through the replays kept in the data folder, and watch or export one. Start
 * reads the list once, Build makes a fixed set of row widgets, and Show fills them with the page
 * that holds the chosen index, so Build has to come before Show. That index is the state shared by
 * keys, row clicks and the WATCH and EXPORT buttons. Choose moves it and redraws; Watch and Export
 * check the index they are given and report trouble in the status line.
 */
using System.Globalization;
using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Scenes;
using Pillfall.Game.Screens;

namespace Pillfall.Game.Replays;

/// <summary>
/// The kept replays, newest first: date, mode, level, result, time and score, a page of rows at a time. Up and Down
/// (the d-pad) choose, Enter (A) or a click watches, E (X) or EXPORT writes a copy to the data folder's exports/ and
/// says where, Escape (B) or BACK goes home. A refused file says why.
/// </summary>
public sealed class ReplaysScreen : Component
{
    public const string Title = "REPLAYS";
    public const string Empty = "No replays yet: every round you play is kept here.";
    public const string KeysHint = "Up/Down choose   Enter watch   E export   Esc back";
    /// <summary>
    /// Tied to the positions in Build: nine rows end with a lower edge at -233, and a tenth would
    /// reach -295, over the status line at -290.
    /// </summary>
    public const int RowsPerPage = 9;

    /// <summary>
    /// Indexed by a summary's Mode; RowText shows "?" for a number outside the array.
    /// </summary>
    private static readonly string[] Modes = ["EASY", "HARD", "HARDEST"];
    private static readonly Color Row = new(30, 36, 70, 235);
    private static readonly Color ChosenRow = new(64, 92, 170, 245);

    private IReadOnlyList<(string Path, ReplaySummary Summary)> _replays = [];
    private readonly List<(UiImage Back, Label Text, Button Button)> _rows = new();
    private Label? _status;
    private Label? _page;
    /// <summary>
    /// Index into the whole list, not into the page. It stays 0 when the list is empty, so it is
    /// not proof that a replay exists.
    /// </summary>
    private int _chosen;

    public IReadOnlyList<(string Path, ReplaySummary Summary)> Replays => _replays;
    public int Chosen => _chosen;

    /// <summary>What the status line says: the export's path or why a replay was refused.</summary>
    public string Status => _status?.Text ?? "";

    protected override void Start()
    {
        // Without a data folder the list is empty, and the screen still opens with the Empty text.
        _replays = Engine.DataPath is { } data ? new ReplayStore(data).List() : [];
        Build();
        Show();
    }

    /// <summary>One row's text: "2027-01-05 01:23  EASY  L3  won  45.6s  1200".</summary>
    public static string RowText(ReplaySummary s) => string.Create(CultureInfo.InvariantCulture,
        $"{s.EndedUtc.ToLocalTime():yyyy-MM-dd HH:mm}  {(s.Mode >= 0 && s.Mode < Modes.Length ? Modes[s.Mode] : "?")}  L{s.Level}  {s.Result}{(s.Practice ? " (practice)" : "")}  {s.Seconds:0.0}s  {s.Score}");

    protected override void Update()
    {
        var input = Engine.Input;
        // One chain, so a frame does at most one of these actions, the earlier branch winning when
        // several keys go down together.
        if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DpadDown)) Choose(_chosen + 1);
        else if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DpadUp)) Choose(_chosen - 1);
        else if (input.GetKeyDown(Key.PageDown)) Choose(_chosen + RowsPerPage);
        else if (input.GetKeyDown(Key.PageUp)) Choose(_chosen - RowsPerPage);
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.A)) Watch(_chosen);
        else if (input.GetKeyDown(Key.E) || input.GetPadButtonDown(PadButton.X)) Export(_chosen);
        else if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B)) Back();
    }

    public void Choose(int index)
    {
        // Math.Clamp throws when its maximum is below its minimum, as 0 and -1 would be for an
        // empty list.
        if (_replays.Count == 0) return;
        // Stops at the ends instead of wrapping: with 12 replays, Page Down from 5 asks for 14 and
        // lands on 11.
        _chosen = Math.Clamp(index, 0, _replays.Count - 1);
        Show();
    }

    public void Watch(int index)
    {
        // Enter and WATCH pass the chosen index even when the list is empty, so the range is
        // checked here.
        if (index < 0 || index >= _replays.Count) return;
        if (!ReplayStore.TryLoad(_replays[index].Path, out var recording, out var message))
        {
            SetStatus("This replay cannot be played: " + message + ".");
            return;
        }
        ReplayFiles.Watch(Engine, recording, ReplaysScene.Name);
    }

    public void Export(int index)
    {
        if (index < 0 || index >= _replays.Count || Engine.DataPath is not { } data) return;
        try
        {
            SetStatus("Exported to " + new ReplayStore(data).Export(_replays[index].Path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Only file, access and bad data errors become a message; other exceptions go on to
            // the caller.
            SetStatus("Not exported: " + ex.Message);
        }
    }

    public void Back() => Engine.Scenes.LoadScene(HomeScene.Name);

    /// <summary>
    /// The text stays until the next message, as choosing another row does not clear it.
    /// </summary>
    private void SetStatus(string text)
    {
        if (_status is not null) _status.Text = text;
    }

    private void Show()
    {
        // Integer division finds the page's first index: 13 / 9 * 9 is 9, so the rows show 9 to
        // 17.
        var first = _chosen / RowsPerPage * RowsPerPage;
        for (var i = 0; i < _rows.Count; i++)
        {
            var index = first + i;
            var (back, text, _) = _rows[i];
            var there = index < _replays.Count;
            // A short last page switches its spare rows off: 12 replays leave three rows on the
            // second page. The skip below also keeps the index inside the list.
            back.GameObject.SetActive(there);
            if (!there) continue;
            text.Text = RowText(_replays[index].Summary);
            back.Color = index == _chosen ? ChosenRow : Row;
        }
        if (_page is not null)
            _page.Text = _replays.Count == 0 ? Empty : string.Create(CultureInfo.InvariantCulture, $"{_chosen + 1} of {_replays.Count}");
    }

    private void Build()
    {
        var canvas = MenuParts.ScreenCanvas("ReplaysCanvas");
        var ui = canvas.Transform;
        var layout = GameObject.AddComponent<ReplaysLayout>();
        MenuParts.Background(layout, canvas, 6);
        Place(MenuParts.Text(ui, "TextTitle", Title, 52, MenuArt.Value, 500), 0, 400);
        _page = Place(MenuParts.Text(ui, "TextPage", "", 20, MenuArt.Caption, 500), 0, 350);
        _page.Overflow = TextOverflow.Shrink;
        for (var i = 0; i < RowsPerPage; i++)
        {
            var back = MenuParts.Box(ui, $"ReplayRow{i}", Row, 12);
            MenuParts.AsButton(back, Row, 2);
            back.Transform.LocalPosition = new Vector3(0, 290 - i * 62, 0);
            back.GetComponent<UiRect>()!.Size = new Vector2(510, 54);
            var text = MenuParts.Text(back.Transform, "Text", "", 19, MenuArt.Value, 490);
            text.Overflow = TextOverflow.Shrink;
            var button = back.GameObject.AddComponent<Button>();
            // A for loop's variable is shared by all its lambdas; without this copy every row
            // would act as row 9.
            var row = i;
            button.Clicked += () =>
            {
                // Worked out at the click, because the same widgets serve every page: row 2 while
                // 13 is chosen means index 11.
                var index = _chosen / RowsPerPage * RowsPerPage + row;
                // A click on another row only chooses it; a click on the row already chosen
                // watches it.
                if (index == _chosen) Watch(index);
                else Choose(index);
            };
            _rows.Add((back, text, button));
        }
        _status = Place(MenuParts.Text(ui, "TextStatus", "", 15, MenuArt.Caption, 510), 0, -290);
        _status.Overflow = TextOverflow.Shrink;
        var watch = Button(ui, "ButtonWatch", "WATCH", MenuArt.EasyColor, new Vector2(-170, -350));
        watch.Clicked += () => Watch(_chosen);
        var export = Button(ui, "ButtonExport", "EXPORT", MenuArt.Quiet, new Vector2(0, -350));
        export.Clicked += () => Export(_chosen);
        var back2 = Button(ui, "ButtonBack", "BACK", MenuArt.Leave, new Vector2(170, -350));
        back2.Clicked += Back;
        var hint = Place(MenuParts.Text(ui, "TextKeys", KeysHint, 15, MenuArt.Caption, 510), 0, -410);
        hint.Overflow = TextOverflow.Shrink;
    }

    private static Label Place(Label label, float x, float y)
    {
        label.Transform.LocalPosition = new Vector3(x, y, 0);
        return label;
    }

    private static Button Button(Transform ui, string name, string text, Color fill, Vector2 at)
    {
        var button = MenuParts.ColourButton(ui, name, fill, 16);
        button.Transform.LocalPosition = new Vector3(at, 0);
        button.GetComponent<UiRect>()!.Size = new Vector2(150, 60);
        var label = MenuParts.Text(button.Transform, "Text", text, 24, MenuArt.Value, 140);
        label.Overflow = TextOverflow.Shrink;
        return button;
    }
}
