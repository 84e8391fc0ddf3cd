using Pillfall.Engine.Input;

namespace Pillfall.Game.Options;

/// <summary>
/// Which key and which pad button do each action. Every action has exactly one key and one pad button, so a key
/// taken from one action for another hands that action the key given up (a swap), and no two actions ever share
/// one. Some inputs are kept for the game's own use and refused: Escape (pause and back), Enter (choose in menus),
/// F1, F2, F11 and Alt; on the pad, Start (pause) and Back.
/// </summary>
public sealed class ControlBindings
{
    public static readonly IReadOnlyList<GameAction> Actions = Enum.GetValues<GameAction>();

    /// <summary>The actions the pad can rebind: pause is always Start.</summary>
    public static readonly IReadOnlyList<GameAction> PadActions = [GameAction.Left, GameAction.Right, GameAction.Down, GameAction.TurnClockwise, GameAction.TurnCounterClockwise];

    private static readonly Dictionary<GameAction, Key> DefaultKeys = new()
    {
        [GameAction.Left] = Key.Left,
        [GameAction.Right] = Key.Right,
        [GameAction.Down] = Key.Down,
        [GameAction.TurnClockwise] = Key.Z,
        [GameAction.TurnCounterClockwise] = Key.X,
        [GameAction.Pause] = Key.P,
    };

    private static readonly Dictionary<GameAction, PadButton> DefaultPad = new()
    {
        [GameAction.Left] = PadButton.DpadLeft,
        [GameAction.Right] = PadButton.DpadRight,
        [GameAction.Down] = PadButton.DpadDown,
        [GameAction.TurnClockwise] = PadButton.A,
        [GameAction.TurnCounterClockwise] = PadButton.B,
        [GameAction.Pause] = PadButton.Start,
    };

    private static readonly HashSet<Key> ReservedKeys = [Key.Escape, Key.Enter, Key.F1, Key.F2, Key.F11, Key.LeftAlt, Key.RightAlt, Key.None];
    private static readonly HashSet<PadButton> ReservedPad = [PadButton.Start, PadButton.Back, PadButton.None];

    private readonly Dictionary<GameAction, Key> _keys = new(DefaultKeys);
    private readonly Dictionary<GameAction, PadButton> _pad = new(DefaultPad);

    /// <summary>Raised after any change, so the hint and the settings screen show it at once.</summary>
    public event Action? Changed;

    public Key KeyFor(GameAction action) => _keys[action];

    public PadButton PadFor(GameAction action) => _pad[action];

    public bool IsDefault => Actions.All(a => _keys[a] == DefaultKeys[a] && _pad[a] == DefaultPad[a]);

    public static Key DefaultKeyFor(GameAction action) => DefaultKeys[action];

    public static PadButton DefaultPadFor(GameAction action) => DefaultPad[action];

    public static bool IsReserved(Key key) => ReservedKeys.Contains(key);

    public BindResult BindKey(GameAction action, Key key)
    {
        if (IsReserved(key)) return BindResult.Refused($"{KeyName(key)} is kept for {ReservedUse(key)}; choose another key");
        var old = _keys[action];
        if (old == key) return BindResult.Bound($"{ActionName(action)}: {KeyName(key)}");
        var other = Actions.Cast<GameAction?>().FirstOrDefault(a => a != action && _keys[a!.Value] == key);
        _keys[action] = key;
        if (other is { } o)
        {
            _keys[o] = old;
            Changed?.Invoke();
            return BindResult.Swapped(o, $"{ActionName(action)}: {KeyName(key)} (it was {ActionName(o)}'s; {ActionName(o)} now {KeyName(old)})");
        }
        Changed?.Invoke();
        return BindResult.Bound($"{ActionName(action)}: {KeyName(key)}");
    }

    public BindResult BindPad(GameAction action, PadButton button)
    {
        if (action == GameAction.Pause) return BindResult.Refused("Pause is always Start on the pad");
        if (ReservedPad.Contains(button)) return BindResult.Refused($"{PadName(button)} is kept for {(button == PadButton.Start ? "pause" : "going back")}; choose another button");
        var old = _pad[action];
        if (old == button) return BindResult.Bound($"{ActionName(action)}: {PadName(button)}");
        var other = PadActions.Cast<GameAction?>().FirstOrDefault(a => a != action && _pad[a!.Value] == button);
        _pad[action] = button;
        if (other is { } o)
        {
            _pad[o] = old;
            Changed?.Invoke();
            return BindResult.Swapped(o, $"{ActionName(action)}: {PadName(button)} (it was {ActionName(o)}'s; {ActionName(o)} now {PadName(old)})");
        }
        Changed?.Invoke();
        return BindResult.Bound($"{ActionName(action)}: {PadName(button)}");
    }

    public void ResetToDefaults()
    {
        foreach (var a in Actions)
        {
            _keys[a] = DefaultKeys[a];
            _pad[a] = DefaultPad[a];
        }
        Changed?.Invoke();
    }

    /// <summary>Puts a stored set in place as a whole; false (nothing changed) when two actions would share an input or one is kept for the game.</summary>
    public bool TryLoad(IReadOnlyDictionary<GameAction, Key> keys, IReadOnlyDictionary<GameAction, PadButton> pad)
    {
        var k = new Dictionary<GameAction, Key>(DefaultKeys);
        foreach (var (a, key) in keys) k[a] = key;
        var p = new Dictionary<GameAction, PadButton>(DefaultPad);
        foreach (var (a, b) in pad)
            if (a != GameAction.Pause) p[a] = b;
        if (k.Values.Any(IsReserved) || k.Values.Distinct().Count() != k.Count) return false;
        var padBound = PadActions.Select(a => p[a]).ToList();
        if (padBound.Any(ReservedPad.Contains) || padBound.Distinct().Count() != padBound.Count) return false;
        foreach (var (a, key) in k) _keys[a] = key;
        foreach (var (a, b) in p) _pad[a] = b;
        Changed?.Invoke();
        return true;
    }

    /// <summary>The keys beside the bottle: "Arrows  move" while the arrows move, otherwise the three keys.</summary>
    public string HintText()
    {
        var (l, r, d) = (_keys[GameAction.Left], _keys[GameAction.Right], _keys[GameAction.Down]);
        var move = (l, r, d) == (Key.Left, Key.Right, Key.Down) ? "Arrows" : $"{KeyName(l)} {KeyName(r)} {KeyName(d)}";
        return $"{move}  move\n{KeyName(_keys[GameAction.TurnClockwise])} / {KeyName(_keys[GameAction.TurnCounterClockwise])}  turn\nEsc / {KeyName(_keys[GameAction.Pause])}  pause";
    }

    public static string ActionName(GameAction action) => action switch
    {
        GameAction.Left => "Left",
        GameAction.Right => "Right",
        GameAction.Down => "Down",
        GameAction.TurnClockwise => "Turn right",
        GameAction.TurnCounterClockwise => "Turn left",
        _ => "Pause",
    };

    public static string KeyName(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    /// <summary>A pad button as players call it ("D-pad left", not the enum's "DpadLeft").</summary>
    public static string PadName(PadButton button) => button switch
    {
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.LeftShoulder => "Left bumper",
        PadButton.RightShoulder => "Right bumper",
        _ => button.ToString(),
    };

    private static string ReservedUse(Key key) => key switch
    {
        Key.Escape => "pause and going back",
        Key.Enter => "choosing in menus",
        Key.F1 => "help",
        Key.F2 => "settings",
        _ => "full screen",
    };
}
