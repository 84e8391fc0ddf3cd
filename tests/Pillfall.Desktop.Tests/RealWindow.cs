using System.Diagnostics;
using System.Text;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// The built game in its own process and a real window, played with real X events: xdotool moves the pointer,
/// clicks and presses keys through the X server's test extension, exactly as hardware events arrive. The game's
/// script only waits, dumps and takes pictures; it and the test meet through files in the test's folder
/// (the test waits for a dump to appear; the script's wait-for waits for a file the test makes).
/// </summary>
public sealed class RealWindow : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _game;
    private readonly StringBuilder _output = new();
    private readonly string _display;

    private RealWindow(string display, string dir, Process game)
    {
        _display = display;
        Dir = dir;
        _game = game;
    }

    public string Dir { get; }

    /// <summary>The game's process id.</summary>
    public int Id => _game.Id;

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>The X window id, once the window is shown (it opens hidden); the keyboard's focus is given to it.</summary>
    public string Window { get; private set; } = "";

    /// <summary>Starts the game with the script's text (written to the folder) and real input live beside it.</summary>
    public static RealWindow Start(string display, string dir, string script, params string[] args) =>
        Start(display, dir, script, new Dictionary<string, string>(), args);

    /// <summary>The same, with variables added to the game's environment (a PATH with stand-in programs first).</summary>
    public static RealWindow Start(string display, string dir, string script, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var path = Path.Combine(dir, "play.script");
        File.WriteAllText(path, script);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopRun.GameDll);
        foreach (var a in new[] { "--script", path, "--real-input", "--fixed-step", "--seed", "1", "--data-dir", Path.Combine(dir, "data"), "--Audio:Enabled=false" })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        var game = Process.Start(psi)!;
        var window = new RealWindow(display, dir, game);
        game.OutputDataReceived += (_, e) => window.Append(e.Data);
        game.ErrorDataReceived += (_, e) => window.Append(e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        window.Window = window.FindWindow(game.Id);
        window.Xdo("windowfocus", "--sync", window.Window);
        return window;
    }

    // The search walks every window of the screen; one that goes away under it (another test's game ending) fails
    // that walk with BadWindow, which says nothing about this game: look again.
    private string FindWindow(int pid)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return Xdo("search", "--sync", "--onlyvisible", "--all", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Pillfall$")
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            }
            catch (Xunit.Sdk.XunitException ex) when (attempt < 5 && ex.Message.Contains("BadWindow", StringComparison.Ordinal))
            {
                Thread.Sleep(100);
            }
        }
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }

    /// <summary>Runs xdotool on the test's display; returns what it printed.</summary>
    public string Xdo(params string[] args) => Xdotool(_display, args);

    public static string Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start (apt-get install xdotool)");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Patience)) p.Kill();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {stderr.Result}");
        return stdout.Result;
    }

    /// <summary>Waits until the game has written this file of the folder (a dump or a screenshot).</summary>
    public void WaitFor(string name)
    {
        var path = Path.Combine(Dir, name);
        var clock = Stopwatch.StartNew();
        while (!File.Exists(path))
        {
            Assert.False(_game.HasExited, $"the game ended before writing {name}: {Output}");
            Assert.True(clock.Elapsed < Patience, $"no {name} after {Patience}: {Output}");
            Thread.Sleep(10);
        }
    }

    /// <summary>Waits until the game has said this in its log.</summary>
    public void WaitForOutput(string text) =>
        Assert.True(SpinWait.SpinUntil(() => Output.Contains(text, StringComparison.Ordinal), Patience), $"the game never said '{text}':\n{Output}");

    /// <summary>Lets the script's wait-for of that name go on.</summary>
    public void Signal(string name) => File.WriteAllText(Path.Combine(Dir, name), "");

    public void WaitForExit()
    {
        Assert.True(_game.WaitForExit(Patience), $"the game did not finish: {Output}");
        _game.WaitForExit();
        Assert.True(_game.ExitCode == 0, Output);
    }

    /// <summary>The script's frame-by-frame dumps f000.json … in order.</summary>
    public IReadOnlyList<DumpedScene> Frames(int count) =>
        Enumerable.Range(0, count).Select(i => DumpedScene.Read(Path.Combine(Dir, FrameName(i)))).ToList();

    public static string FrameName(int i) => $"f{i:000}.json";

    /// <summary>Script lines that dump each of the next <paramref name="count"/> frames.</summary>
    public static string DumpEveryFrame(int count) =>
        string.Concat(Enumerable.Range(0, count).Select(i => $"dump {FrameName(i)}\nwait 1\n"));

    public void Dispose()
    {
        if (!_game.HasExited) _game.Kill(entireProcessTree: true);
        _game.Dispose();
    }
}
