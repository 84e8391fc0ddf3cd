using System.Globalization;

namespace Pillfall.Engine.Hosting;

/// <summary>
/// The options both hosts take (--headless picks the windowless one): --script FILE, --real-input, --fixed-step, --seed N,
/// --data-dir DIR, --width W, --height H, --version, --write-icons DIR, --help.
/// Settings overrides in the configuration's own form (--Section:Key=value) are passed through untouched.
/// </summary>
public sealed class HostOptions
{
    public const string Usage =
        "usage: Pillfall [--headless] [--script FILE [--real-input]] [--fixed-step] [--seed N] [--data-dir DIR] [--width W] [--height H] [--replay FILE] [--Section:Key=value ...] [--version] [--write-icons DIR] [--help]";

    public const string OptionsHelp =
        """
          --script FILE          feed an automation script to the game
          --real-input           with --script, the window's own keyboard and mouse stay live as well
          --fixed-step           every frame advances game time by exactly 1/60 s
          --seed N               seed the game's random generator
          --data-dir DIR         keep preferences and the local database in DIR
          --width W --height H   window size in pixels
          --headless             run a script with no window
          --replay FILE          open a replay file in the replay viewer
          --Section:Key=value    override any setting
          --version              print the game's version and exit
          --write-icons DIR      write the game's icon as PNGs of each size, an .ico and an .icns into DIR and exit
          --help                 print this and exit
        """;

    public string? ScriptPath { get; private set; }
    /// <summary>With a script, the window's own keyboard and mouse stay live too (the script's input adds to them).</summary>
    public bool RealInput { get; private set; }
    /// <summary>Only the usage was asked for.</summary>
    public bool Help { get; private set; }
    /// <summary>Only the version was asked for.</summary>
    public bool Version { get; private set; }
    /// <summary>Where the icon files are to be written, when that is all that was asked for.</summary>
    public string? WriteIconsDir { get; private set; }
    public bool FixedStep { get; private set; }
    public bool Headless { get; private set; }
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>Window size when given on the command line; otherwise the settings decide.</summary>
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    /// <summary>A replay file to show at the start instead of the first screen.</summary>
    public string? ReplayPath { get; private set; }
    public List<string> SettingArgs { get; } = new();

    /// <summary>Parses the command line; throws <see cref="ArgumentException"/> with a readable reason.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            int Positive()
            {
                var v = Value();
                return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
                    ? n : throw new ArgumentException($"{a} needs a positive whole number, got '{v}'");
            }
            switch (a)
            {
                case "--script": o.ScriptPath = Value(); break;
                case "--real-input": o.RealInput = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--write-icons": o.WriteIconsDir = Value(); break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--headless": o.Headless = true; break;
                case "--seed":
                    var s = Value();
                    o.Seed = int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
                        ? seed : throw new ArgumentException($"--seed needs a whole number, got '{s}'");
                    break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--width": o.Width = Positive(); break;
                case "--height": o.Height = Positive(); break;
                case "--replay": o.ReplayPath = Value(); break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal) && a.Contains(':'))
                    {
                        o.SettingArgs.Add(a);
                        if (!a.Contains('=') && i + 1 < args.Count) o.SettingArgs.Add(args[++i]);
                        break;
                    }
                    throw new ArgumentException($"unknown option '{a}'");
            }
        }
        return o;
    }
}
