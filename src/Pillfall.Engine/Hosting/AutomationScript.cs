using System.Globalization;
using Pillfall.Engine.Input;

namespace Pillfall.Engine.Hosting;

/// <summary>
/// The automation script both hosts read: one command a line, '#' starts a comment.
/// wait N | wait-for FILE | key down NAME | key up NAME | tap NAME | pointer down X Y | pointer up X Y | pointer move X Y |
/// click X Y | type TEXT | resize W H | pad down BUTTON | pad up BUTTON | pad axis AXIS VALUE | screenshot FILE.png | dump FILE.json | quit.
/// Coordinates are window pixels. The whole script is checked before it runs.
/// </summary>
public static class AutomationScript
{
    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var n = i + 1;
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            commands.Add(ParseLine(n, parts, line.Trim()));
        }
        return commands;
    }

    private static ScriptCommand ParseLine(int n, string[] p, string raw)
    {
        var word = p[0].ToLowerInvariant();
        switch (word)
        {
            case "wait":
                Expect(n, p, 2, "wait N");
                var frames = Int(n, p[1]);
                if (frames < 0) throw new ScriptParseException(n, "wait needs 0 or more frames");
                return new ScriptCommand(n, ScriptCommandKind.Wait, Frames: frames);
            case "wait-for":
                Expect(n, p, 2, "wait-for FILE");
                return new ScriptCommand(n, ScriptCommandKind.WaitFor, Argument: p[1]);
            case "key":
                Expect(n, p, 3, "key down NAME | key up NAME");
                var kind = p[1].ToLowerInvariant() switch
                {
                    "down" => ScriptCommandKind.KeyDown,
                    "up" => ScriptCommandKind.KeyUp,
                    _ => throw new ScriptParseException(n, $"expected 'down' or 'up' after 'key', got '{p[1]}'"),
                };
                return new ScriptCommand(n, kind, Key: KeyName(n, p[2]));
            case "tap":
                Expect(n, p, 2, "tap NAME");
                return new ScriptCommand(n, ScriptCommandKind.Tap, Key: KeyName(n, p[1]));
            case "pointer":
                Expect(n, p, 4, "pointer down|up|move X Y");
                var pk = p[1].ToLowerInvariant() switch
                {
                    "down" => ScriptCommandKind.PointerDown,
                    "up" => ScriptCommandKind.PointerUp,
                    "move" => ScriptCommandKind.PointerMove,
                    _ => throw new ScriptParseException(n, $"expected 'down', 'up' or 'move' after 'pointer', got '{p[1]}'"),
                };
                return new ScriptCommand(n, pk, X: Num(n, p[2]), Y: Num(n, p[3]));
            case "click":
                Expect(n, p, 3, "click X Y");
                return new ScriptCommand(n, ScriptCommandKind.Click, X: Num(n, p[1]), Y: Num(n, p[2]));
            case "type":
                if (p.Length < 2) throw new ScriptParseException(n, "usage: type TEXT");
                return new ScriptCommand(n, ScriptCommandKind.Type, Argument: raw[4..].Trim());
            case "pad":
                if (p.Length >= 2 && p[1].Equals("axis", StringComparison.OrdinalIgnoreCase))
                {
                    Expect(n, p, 4, "pad axis AXIS VALUE");
                    var value = Num(n, p[3]);
                    if (value is < -1 or > 1) throw new ScriptParseException(n, "a pad axis runs from -1 to 1");
                    return new ScriptCommand(n, ScriptCommandKind.PadAxis, Axis: AxisName(n, p[2]), X: value);
                }
                Expect(n, p, 3, "pad down BUTTON | pad up BUTTON | pad axis AXIS VALUE");
                var padKind = p[1].ToLowerInvariant() switch
                {
                    "down" => ScriptCommandKind.PadDown,
                    "up" => ScriptCommandKind.PadUp,
                    _ => throw new ScriptParseException(n, $"expected 'down', 'up' or 'axis' after 'pad', got '{p[1]}'"),
                };
                return new ScriptCommand(n, padKind, Button: ButtonName(n, p[2]));
            case "resize":
                Expect(n, p, 3, "resize W H");
                var w = Int(n, p[1]);
                var h = Int(n, p[2]);
                if (w <= 0 || h <= 0) throw new ScriptParseException(n, "resize needs a positive width and height");
                return new ScriptCommand(n, ScriptCommandKind.Resize, X: w, Y: h);
            case "screenshot":
                Expect(n, p, 2, "screenshot FILE.png");
                return new ScriptCommand(n, ScriptCommandKind.Screenshot, Argument: p[1]);
            case "dump":
                Expect(n, p, 2, "dump FILE.json");
                return new ScriptCommand(n, ScriptCommandKind.Dump, Argument: p[1]);
            case "quit":
                Expect(n, p, 1, "quit");
                return new ScriptCommand(n, ScriptCommandKind.Quit);
            default:
                throw new ScriptParseException(n, $"unknown command '{p[0]}'");
        }
    }

    private static void Expect(int n, string[] p, int count, string usage)
    {
        if (p.Length != count) throw new ScriptParseException(n, "usage: " + usage);
    }

    private static int Int(int n, string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ScriptParseException(n, $"'{s}' is not a whole number");

    private static float Num(int n, string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw new ScriptParseException(n, $"'{s}' is not a number");

    public static PadButton ButtonName(int n, string s) =>
        IsWord(s) && Enum.TryParse<PadButton>(s, ignoreCase: true, out var b) && b != PadButton.None && Enum.IsDefined(b)
            ? b
            : throw new ScriptParseException(n, $"unknown pad button '{s}' (DpadUp, DpadDown, DpadLeft, DpadRight, A, B, X, Y, LeftShoulder, RightShoulder, Back, Start)");

    public static PadAxis AxisName(int n, string s) =>
        IsWord(s) && Enum.TryParse<PadAxis>(s, ignoreCase: true, out var a) && Enum.IsDefined(a)
            ? a
            : throw new ScriptParseException(n, $"unknown pad axis '{s}' (LeftX, LeftY)");

    private static bool IsWord(string s) => s.Length > 0 && char.IsAsciiLetter(s[0]) && s.All(char.IsAsciiLetterOrDigit);

    public static Key KeyName(int n, string s)
    {
        var name = s.Length == 1 && char.IsDigit(s[0]) ? "D" + s : s;
        name = name.ToLowerInvariant() switch
        {
            "return" => "Enter",
            "esc" => "Escape",
            "left_arrow" or "arrowleft" => "Left",
            "right_arrow" or "arrowright" => "Right",
            "up_arrow" or "arrowup" => "Up",
            "down_arrow" or "arrowdown" => "Down",
            _ => name,
        };
        // Enum.TryParse also takes numbers ("12") and comma lists ("Left,Right"); a key name is a word.
        var word = name.Length > 0 && char.IsAsciiLetter(name[0]) && name.All(char.IsAsciiLetterOrDigit);
        return word && Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k != Key.None && Enum.IsDefined(k)
            ? k
            : throw new ScriptParseException(n, $"unknown key '{s}'");
    }
}
