using Pillfall.Engine.Input;

namespace Pillfall.Engine.Hosting;

/// <summary>
/// Feeds a parsed script to a host, frame by frame: commands run until a wait, which holds for N frames, or a
/// wait-for, which holds until its file exists (so a test outside can say when it has done its part).
/// </summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly EngineContext _engine;
    private readonly ScriptedInput _input;
    private readonly IHostWindow? _window;
    private readonly string _baseDir;
    private int _next;
    private int _waitFrames;
    private string? _waitFile;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, EngineContext engine, ScriptedInput input, IHostWindow? window, string? baseDir = null)
    {
        _commands = commands;
        _engine = engine;
        _input = input;
        _window = window;
        _baseDir = baseDir ?? Directory.GetCurrentDirectory();
    }

    public bool Finished => _next >= _commands.Count && _waitFrames == 0 && _waitFile is null;

    /// <summary>Called once a frame before input is read.</summary>
    public void BeforeFrame()
    {
        if (_waitFile is not null)
        {
            if (!File.Exists(_waitFile)) return;
            _waitFile = null;
        }
        if (_waitFrames > 0)
        {
            _waitFrames--;
            if (_waitFrames > 0) return;
        }
        while (_next < _commands.Count)
        {
            var c = _commands[_next++];
            if (c.Kind == ScriptCommandKind.Wait)
            {
                _waitFrames = c.Frames;
                if (_waitFrames > 0) return;
                continue;
            }
            if (c.Kind == ScriptCommandKind.WaitFor)
            {
                var file = Resolve(c.Argument);
                if (File.Exists(file)) continue;
                _waitFile = file;
                return;
            }
            Run(c);
            if (c.Kind == ScriptCommandKind.Quit) return;
        }
    }

    private void Run(ScriptCommand c)
    {
        switch (c.Kind)
        {
            case ScriptCommandKind.KeyDown: _input.KeyDown(c.Key); break;
            case ScriptCommandKind.KeyUp: _input.KeyUp(c.Key); break;
            case ScriptCommandKind.Tap: _input.Tap(c.Key); break;
            case ScriptCommandKind.PointerDown: _input.PointerDown(c.X, c.Y); break;
            case ScriptCommandKind.PointerUp: _input.PointerUp(c.X, c.Y); break;
            case ScriptCommandKind.PointerMove: _input.PointerMove(c.X, c.Y); break;
            case ScriptCommandKind.Click: _input.Click(c.X, c.Y); break;
            case ScriptCommandKind.Type: _input.Type(c.Argument); break;
            case ScriptCommandKind.PadDown: _input.PadDown(c.Button); break;
            case ScriptCommandKind.PadUp: _input.PadUp(c.Button); break;
            case ScriptCommandKind.PadAxis: _input.PadAxis(c.Axis, c.X); break;
            case ScriptCommandKind.Resize:
                if (_window is not null) _window.Resize((int)c.X, (int)c.Y);
                else _engine.Screen.Set((int)c.X, (int)c.Y);
                break;
            case ScriptCommandKind.Screenshot:
                if (_window is not null) _window.Screenshot(Resolve(c.Argument));
                else _engine.Log.Write(Diagnostics.LogLevel.Info, $"screenshot {c.Argument}: no window in this host, nothing written");
                break;
            case ScriptCommandKind.Dump:
                var path = Resolve(c.Argument);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Whole or not at all, for a test that watches the folder while the game runs.
                var partial = path + ".partial";
                File.WriteAllText(partial, SceneDump.ToJson(_engine));
                File.Move(partial, path, overwrite: true);
                break;
            case ScriptCommandKind.Quit: _engine.Lifetime.Quit(); break;
        }
    }

    private string Resolve(string path) => Path.GetFullPath(Path.Combine(_baseDir, path));
}
