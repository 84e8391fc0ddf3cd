using Pillfall.Engine.Input;

namespace Pillfall.Engine.Hosting;

/// <summary>Feeds a parsed script to a host, frame by frame: commands run until a wait, which holds for N frames.</summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly EngineContext _engine;
    private readonly ScriptedInput _input;
    private readonly IHostWindow? _window;
    private readonly string _baseDir;
    private int _next;
    private int _waitFrames;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, EngineContext engine, ScriptedInput input, IHostWindow? window, string? baseDir = null)
    {
        _commands = commands;
        _engine = engine;
        _input = input;
        _window = window;
        _baseDir = baseDir ?? Directory.GetCurrentDirectory();
    }

    public bool Finished => _next >= _commands.Count && _waitFrames == 0;

    /// <summary>Called once a frame before input is read.</summary>
    public void BeforeFrame()
    {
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
            case ScriptCommandKind.Resize:
                if (_window is not null) _window.Resize((int)c.X, (int)c.Y);
                else _engine.Screen.Set((int)c.X, (int)c.Y);
                break;
            case ScriptCommandKind.Screenshot:
                if (_window is not null) _window.RequestScreenshot(Resolve(c.Argument));
                else _engine.Log.Write(Diagnostics.LogLevel.Info, $"screenshot {c.Argument}: no window in this host, nothing written");
                break;
            case ScriptCommandKind.Dump:
                var path = Resolve(c.Argument);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, SceneDump.ToJson(_engine));
                break;
            case ScriptCommandKind.Quit: _engine.Lifetime.Quit(); break;
        }
    }

    private string Resolve(string path) => Path.GetFullPath(Path.Combine(_baseDir, path));
}
