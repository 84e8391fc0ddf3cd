using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// The built game in a real window, played with real X events: xdotool moves the pointer, clicks, presses keys and
/// types through the X server's test extension, exactly as hardware events arrive. The test and the game meet
/// through files in the game's folder: the script's wait-for holds until the test makes a file, and the test waits
/// for the dumps and pictures the script writes. Without a script of the test's own the game plays the driver's:
/// wait-for handshakes answered with a dump each, so <see cref="Now"/> reads the scene as it is and every wait counts
/// frames or polls the scene for a condition. Nothing here sleeps for a fixed time (the pace between typed keys is
/// xdotool's own).
/// </summary>
public sealed partial class GameWindow : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    // Handshakes the driver's own script has room for; one per look, however long a test plays.
    private const int ProbeSteps = 20_000;

    private readonly Process? _game;
    private readonly StringBuilder _output = new();
    private readonly string _display;
    private readonly string? _probeDir;
    private int _probe;

    private GameWindow(string display, string dir, Process? game, string? probeDir)
    {
        _display = display;
        Dir = dir;
        _game = game;
        _probeDir = probeDir;
    }

    /// <summary>The game's folder: its script, and the dumps and pictures named without a folder.</summary>
    public string Dir { get; }

    /// <summary>The game's process id.</summary>
    public int Id => _game?.Id ?? Environment.ProcessId;

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>The X window id, once the window is shown (it opens hidden).</summary>
    public string Window { get; private set; } = "";

    /// <summary>The scene the last look read.</summary>
    public DumpedScene Last { get; private set; } = null!;

    public sealed record Result(int ExitCode, string Output);

    // ---- Starting and ending ----

    /// <summary>Starts the game with this script (null: the driver's own), real input live beside it, and these further options.</summary>
    public static GameWindow Start(XvfbDisplay display, string dir, string? script, params string[] args) =>
        Start(display, dir, new GameOptions { Script = script, Args = args });

    public static GameWindow Start(XvfbDisplay? display, string dir, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        string? probeDir = null;
        var args = new List<string>();
        if (!options.NoScript)
        {
            var script = options.Script;
            if (script is null)
            {
                probeDir = Directory.CreateDirectory(Path.Combine(dir, "probe-" + Guid.NewGuid().ToString("N")[..8])).FullName;
                script = ProbeScript(Path.GetFileName(probeDir));
            }
            var path = Path.Combine(dir, options.ScriptName);
            File.WriteAllText(path, script);
            args.AddRange(["--script", path]);
            if (options.RealInput) args.Add("--real-input");
        }
        if (options.FixedStep) args.Add("--fixed-step");
        if (options.Seed is { } seed) args.AddRange(["--seed", seed.ToString(CultureInfo.InvariantCulture)]);
        args.AddRange(["--data-dir", options.DataDir ?? Path.Combine(dir, "data")]);
        if (options.Width is { } w) args.AddRange(["--width", w.ToString(CultureInfo.InvariantCulture)]);
        if (options.Height is { } h) args.AddRange(["--height", h.ToString(CultureInfo.InvariantCulture)]);
        if (options.Audio is { } audio) args.Add("--Audio:Enabled=" + (audio ? "true" : "false"));
        if (options.Headless) args.Add("--headless");
        args.AddRange(options.Args);
        var window = Launch(display, dir, args, options.SoundServer, options.Environment, probeDir);
        if (display is not null && options.FindWindow && !options.Headless)
        {
            window.Window = window.FindWindow(options.WindowTitle);
            window.Focus();
        }
        return window;
    }

    private static GameWindow Launch(XvfbDisplay? display, string dir, IEnumerable<string> args, string? soundServer, IReadOnlyDictionary<string, string> environment, string? probeDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display.Display;
        psi.Environment["XDG_RUNTIME_DIR"] = soundServer ?? Path.Combine(Path.GetTempPath(), "pillfall-no-sound-" + Guid.NewGuid().ToString("N"));
        foreach (var (name, value) in environment) psi.Environment[name] = value;

        var game = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        var window = new GameWindow(display?.Display ?? "", dir, game, probeDir);
        game.OutputDataReceived += (_, e) => window.Append(e.Data);
        game.ErrorDataReceived += (_, e) => window.Append(e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return window;
    }

    /// <summary>Runs the game with exactly this command line to its end (with no display, or headless, when none is given).</summary>
    public static Result Run(XvfbDisplay? display, TimeSpan timeout, params string[] args) => Run(display, null, timeout, args);

    /// <summary>The same, playing into the PulseAudio server of that runtime folder (see <see cref="NullSink"/>).</summary>
    public static Result Run(XvfbDisplay? display, string? soundServer, TimeSpan timeout, params string[] args)
    {
        using var game = Launch(display, Path.GetTempPath(), args, soundServer, new Dictionary<string, string>(), null);
        var code = game.WaitForExitCode(timeout);
        return new Result(code, game.Output);
    }

    /// <summary>Runs the game to its end, the way a player's command line does, and gives its exit code and log.</summary>
    public static Result Run(XvfbDisplay? display, string dir, GameOptions options, TimeSpan? timeout = null)
    {
        using var game = Start(display, dir, options with { FindWindow = false });
        var code = game.WaitForExitCode(timeout ?? Patience);
        return new Result(code, game.Output);
    }

    /// <summary>
    /// Runs a game in this process (a host given scenes of the test's own) on this thread, while <paramref name="play"/>,
    /// if given, plays its window from another; the failure of either fails the test.
    /// </summary>
    public static int RunHere(XvfbDisplay display, string dir, Func<int> run, Action<GameWindow>? play = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        var here = OfThisProcess(display, dir);
        if (play is null) return run();
        Exception? failure = null;
        var player = new Thread(() =>
        {
            try
            {
                play(here);
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        });
        player.Start();
        var code = run();
        player.Join();
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return code;
    }

    /// <summary>
    /// A window this process opens itself: the display is set where the window library reads it (the process's native
    /// environment, which .NET's own does not change); <see cref="FindOwnWindow"/> finds the window once it is shown.
    /// </summary>
    public static GameWindow OfThisProcess(XvfbDisplay display, string dir)
    {
        ArgumentNullException.ThrowIfNull(display);
        Assert.Equal(0, SetNativeEnvironment("DISPLAY", display.Display, 1));
        return new GameWindow(display.Display, dir, null, null);
    }

    /// <summary>Waits until the game has ended, which must be with status 0.</summary>
    public void WaitForExit()
    {
        var code = WaitForExitCode(Patience);
        Assert.True(code == 0, $"the game ended with status {code}:\n{Output}");
    }

    /// <summary>Waits until the game has ended and gives its exit code (its log is then whole).</summary>
    public int WaitForExitCode(TimeSpan? timeout = null)
    {
        var game = Owned();
        if (!game.WaitForExit(timeout ?? Patience))
        {
            game.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeout ?? Patience}:\n{Output}");
        }
        game.WaitForExit();
        return game.ExitCode;
    }

    /// <summary>Ends a game whose shutdown the test does not look at.</summary>
    public void Stop()
    {
        var game = Owned();
        if (!game.HasExited) game.Kill(entireProcessTree: true);
        game.WaitForExit();
    }

    /// <summary>Sends the game's process a signal (TERM, INT, HUP, STOP, CONT, KILL), as another program would.</summary>
    public void SendSignal(string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, Id.ToString(CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        Assert.True(kill.ExitCode == 0, $"kill -{signal} {Id} failed");
    }

    public bool HasExited => Owned().HasExited;

    public void Dispose()
    {
        if (_game is null) return;
        if (!_game.HasExited) _game.Kill(entireProcessTree: true);
        _game.Dispose();
    }

    // ---- Waiting ----

    /// <summary>Waits until the game has written this file of its folder (a dump, or a picture it has finished saving).</summary>
    public void WaitFor(string name)
    {
        var path = Path.Combine(Dir, name);
        var saved = $"Screenshot saved to {path}";
        // A picture is whole once the game says it is saved; a dump appears whole.
        var picture = _game is not null && name.EndsWith(".png", StringComparison.Ordinal);
        Until(() => File.Exists(path) && (!picture || Output.Contains(saved, StringComparison.Ordinal)), $"{name} from the game");
    }

    /// <summary>Waits until the game has said this in its log.</summary>
    public void WaitForOutput(string text) => Until(() => Output.Contains(text, StringComparison.Ordinal), $"the game to say '{text}'");

    /// <summary>Waits until a condition outside the game holds (a file another program writes, a recording's length).</summary>
    public void WaitUntil(Func<bool> condition, string what) => Until(condition, what);

    /// <summary>Lets the script's wait-for of that name go on.</summary>
    public void Signal(string name) => File.WriteAllText(Path.Combine(Dir, name), "");

    /// <summary>Reads a dump of the game's folder.</summary>
    public DumpedScene Dump(string name) => DumpedScene.Read(Path.Combine(Dir, name));

    /// <summary>The scene now: one handshake of the driver's script, answered on the game's next frame.</summary>
    public DumpedScene Now()
    {
        if (_probeDir is null) throw new InvalidOperationException("the game plays the test's own script: it answers no looks");
        var i = _probe++;
        var dump = Path.Combine(_probeDir, i.ToString(CultureInfo.InvariantCulture) + ".json");
        File.WriteAllText(Path.Combine(_probeDir, i.ToString(CultureInfo.InvariantCulture)), "");
        Until(() => File.Exists(dump), $"the game to answer look {i}");
        Last = DumpedScene.Read(dump);
        File.Delete(dump);
        return Last;
    }

    /// <summary>Looks frame after frame until the scene shows what is asked (an object it names not there yet reads as not yet).</summary>
    public DumpedScene WaitFor(Func<DumpedScene, bool> condition, string what)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var scene = Now();
            try
            {
                if (condition(scene)) return scene;
            }
            catch (InvalidOperationException)
            {
                // An object the condition names is not on this screen yet.
            }
            if (clock.Elapsed > Patience) throw new Xunit.Sdk.XunitException($"waited {Patience} in vain for {what}; last scene {scene.Scene} at frame {scene.Frame}\n{Output}");
        }
    }

    /// <summary>Lets at least this many frames pass, counted in the game's own frame numbers.</summary>
    public DumpedScene WaitFrames(int frames)
    {
        var from = Now().Frame;
        return WaitFor(s => s.Frame >= from + frames, $"{frames} frames after frame {from}");
    }

    // Polls something outside the driver's handshake (a file, the log); the short back-off is the only pause here.
    private void Until(Func<bool> condition, string what, int backOffMs = 5)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (_game is { HasExited: true } && !condition()) throw new Xunit.Sdk.XunitException($"the game ended (status {_game.ExitCode}) before {what}:\n{Output}");
            if (clock.Elapsed > Patience) throw new Xunit.Sdk.XunitException($"waited {Patience} in vain for {what}:\n{Output}");
            Thread.Sleep(backOffMs);
        }
    }

    // ---- Keys ----

    /// <summary>Gives the window the keyboard's focus.</summary>
    public void Focus() => Xdo("windowfocus", "--sync", Window);

    /// <summary>A key pressed and let go at once (xdotool's names: Return, Escape, F2, alt+Return, a).</summary>
    public void Key(string key) => Xdo("key", key);

    public void KeyDown(string key) => Xdo("keydown", key);

    public void KeyUp(string key) => Xdo("keyup", key);

    /// <summary>A key held down for at least this many frames, then let go, and one frame more to read the release.</summary>
    public void HoldKey(string key, int frames)
    {
        KeyDown(key);
        WaitFrames(frames);
        KeyUp(key);
        Now();
    }

    /// <summary>Types the text one key after another, as fast as a quick typist (40 ms a key, unless asked).</summary>
    public void Type(string text, int msPerKey = 40) => Xdo("type", "--delay", msPerKey.ToString(CultureInfo.InvariantCulture), text);

    // ---- Pointer ----

    /// <summary>Moves the pointer to this point of the window, in window pixels.</summary>
    public void MoveTo(float x, float y) => Xdo("mousemove", "--window", Window, Num(x), Num(y));

    public void MoveTo(DumpedScene.Item item) => MoveTo(item.Center.X, item.Center.Y);

    /// <summary>A click where it is: pressed and let go at once, as xdotool's click and a touchpad tap give.</summary>
    public void Click(float x, float y) => Xdo("mousemove", "--window", Window, Num(x), Num(y), "click", "1");

    /// <summary>A click on the middle of the object's box.</summary>
    public void Click(DumpedScene.Item item) => Click(item.Center.X, item.Center.Y);

    /// <summary>Pressed and let go back to back in one call, far inside one frame: a millisecond's click.</summary>
    public void QuickClick(float x, float y)
    {
        MoveTo(x, y);
        Xdo("mousedown", "1", "mouseup", "1");
    }

    public void MouseDown() => Xdo("mousedown", "1");

    public void MouseUp() => Xdo("mouseup", "1");

    /// <summary>A click held for at least this many frames, as a finger holds it.</summary>
    public void Press(DumpedScene.Item item, int frames)
    {
        MoveTo(item);
        Hold(MouseDown, MouseUp, frames);
    }

    /// <summary>Pressed at one point, moved to the other a frame at a time, and let go there.</summary>
    public void Drag(float fromX, float fromY, float toX, float toY, int frames = 10)
    {
        MoveTo(fromX, fromY);
        MouseDown();
        Now();
        for (var f = 1; f <= frames; f++)
        {
            MoveTo(fromX + (toX - fromX) * f / frames, fromY + (toY - fromY) * f / frames);
            Now();
        }
        MouseUp();
        Now();
    }

    /// <summary>Notches of the wheel: X buttons 4 (away from the player) and 5 (towards).</summary>
    public void Wheel(bool down, int notches = 1)
    {
        for (var i = 0; i < notches; i++) Xdo("click", down ? "5" : "4");
    }

    /// <summary>Something pressed, held for at least this many frames, let go, and one frame more to read the release.</summary>
    public void Hold(Action press, Action release, int frames)
    {
        ArgumentNullException.ThrowIfNull(press);
        ArgumentNullException.ThrowIfNull(release);
        press();
        WaitFrames(frames);
        release();
        Now();
    }

    /// <summary>
    /// The same with the test's own script, which counts the frames: it has <see cref="Handshake"/>'s lines of this name
    /// where the press is to be held, and the release comes once it has dumped.
    /// </summary>
    public void Hold(Action press, Action release, string handshake)
    {
        ArgumentNullException.ThrowIfNull(release);
        Step(handshake, press);
        release();
    }

    /// <summary>
    /// Does something in the window, then lets the test's own script go on at its <see cref="Handshake"/> of this name
    /// and waits until it has counted its frames: what was done has reached the game before the test does more.
    /// </summary>
    public DumpedScene Step(string handshake, Action act)
    {
        ArgumentNullException.ThrowIfNull(act);
        act();
        Signal(handshake);
        WaitFor(handshake + ".json");
        return Dump(handshake + ".json");
    }

    /// <summary>Script lines that wait for the test's <see cref="Step"/> of that name, let that many frames pass and dump.</summary>
    public static string Handshake(string name, int frames) => $"wait-for {name}\nwait {frames}\ndump {name}.json\n";

    // ---- The window ----

    /// <summary>What the X server shows of the window now, as RGBA: the pixels a player sees.</summary>
    public (int Width, int Height, byte[] Rgba) Shown()
    {
        using var screen = new XScreen(_display);
        return screen.Shown(Window);
    }

    /// <summary>
    /// What the window shows once it shows what is asked, read again and again for up to ten seconds; the last reading
    /// when it never does, for the test to say what it saw.
    /// </summary>
    public (int Width, int Height, byte[] Rgba) ShownWhen(Func<(int Width, int Height, byte[] Rgba), bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var shown = Shown();
        var clock = Stopwatch.StartNew();
        while (!condition(shown) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
            shown = Shown();
        }
        return shown;
    }

    /// <summary>What the window shows now, saved as a picture in the game's folder.</summary>
    public Png Screenshot(string name)
    {
        var (width, height, rgba) = Shown();
        var png = Png.FromRgba(width, height, rgba);
        png.Write(Path.Combine(Dir, name));
        return png;
    }

    /// <summary>Lays a window of one colour exactly over this one until the screen shows it there, then takes it away.</summary>
    public void CoverAndUncover(uint rgb)
    {
        using var screen = new XScreen(_display);
        var cover = screen.Cover(Window, rgb);
        try
        {
            Until(() => screen.ShowsOnly(Window, rgb), "the cover to lie over the window");
        }
        finally
        {
            screen.Uncover(cover);
        }
    }

    /// <summary>Moves the window on the screen, as a window manager would.</summary>
    public void MoveWindow(int x, int y) => Xdo("windowmove", "--sync", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Destroys the window from outside, as a desktop tool or a crashed window manager might.</summary>
    public void DestroyWindow() => Xdo("windowclose", Window);

    /// <summary>Takes the window off the screen, as a window manager does when it minimises it, or puts it back.</summary>
    public void Unmap() => Xdo("windowunmap", "--sync", Window);

    public void Map() => Xdo("windowmap", "--sync", Window);

    /// <summary>Where the window stands and how large it is, as the X server has it.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        // "Position: 200,100 (screen: 0)" and "Geometry: 620x820"
        var lines = Xdo("getwindowgeometry", Window).Split('\n');
        var pos = lines.First(l => l.TrimStart().StartsWith("Position:", StringComparison.Ordinal)).Split(':')[1].Trim().Split(' ')[0].Split(',');
        var size = lines.First(l => l.TrimStart().StartsWith("Geometry:", StringComparison.Ordinal)).Split(':')[1].Trim().Split('x');
        return (Int(pos[0]), Int(pos[1]), Int(size[0]), Int(size[1]));
    }

    /// <summary>The size of the display's screen.</summary>
    public static (int Width, int Height) ScreenSize(XvfbDisplay display)
    {
        ArgumentNullException.ThrowIfNull(display);
        var size = Xdotool(display.Display, "getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (Int(size[0]), Int(size[1]));
    }

    // ---- Script lines ----

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Pillfall.dll");

    /// <summary>The script's frame-by-frame dumps f000.json … in order.</summary>
    public IReadOnlyList<DumpedScene> Frames(int count) =>
        Enumerable.Range(0, count).Select(i => DumpedScene.Read(Path.Combine(Dir, FrameName(i)))).ToList();

    public static string FrameName(int i) => $"f{i:000}.json";

    /// <summary>Script lines that dump each of the next <paramref name="count"/> frames.</summary>
    public static string DumpEveryFrame(int count) =>
        string.Concat(Enumerable.Range(0, count).Select(i => $"dump {FrameName(i)}\nwait 1\n"));

    /// <summary>With <see cref="DumpEveryFrame"/>: waits until the frame dumps have gone on this many frames past the last one written.</summary>
    public void WaitFrameDumps(int frames)
    {
        var last = -1;
        while (File.Exists(Path.Combine(Dir, FrameName(last + 1)))) last++;
        WaitFor(FrameName(last + frames));
    }

    private static string ProbeScript(string folder)
    {
        var script = new StringBuilder();
        for (var i = 0; i < ProbeSteps; i++) script.Append("wait-for ").Append(folder).Append('/').Append(i).Append("\ndump ").Append(folder).Append('/').Append(i).Append(".json\n");
        return script.Append("quit\n").ToString();
    }

    // ---- xdotool ----

    // The search walks every window of the screen; one that goes away under it (another game ending) fails that walk
    // with BadWindow, which says nothing about this game: look again, as for a window not shown yet.
    private string FindWindow(string? title)
    {
        string[] args = ["search", "--onlyvisible", "--all", "--pid", Id.ToString(CultureInfo.InvariantCulture), .. title is null ? Array.Empty<string>() : ["--name", title]];
        var found = "";
        Until(() => (found = TryXdotool(_display, args).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "").Length > 0, "the game's window to be shown", backOffMs: 20);
        return found;
    }

    /// <summary>Finds the window of this process's own game (see <see cref="RunHere"/>) and gives it the focus.</summary>
    public void FindOwnWindow()
    {
        Window = FindWindow("^Pillfall$");
        Focus();
    }

    private string Xdo(params string[] args) => Xdotool(_display, args);

    private static string Xdotool(string display, params string[] args)
    {
        var (code, stdout, stderr) = RunXdotool(display, args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed: {stderr}");
        return stdout;
    }

    private static string TryXdotool(string display, string[] args) => RunXdotool(display, args) is (0, var stdout, _) ? stdout : "";

    private static (int Code, string Stdout, string Stderr) RunXdotool(string display, string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start (apt-get install xdotool)");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Patience)) p.Kill();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private Process Owned() => _game ?? throw new InvalidOperationException("the game runs in this process");

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }

    private static string Num(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);
}
