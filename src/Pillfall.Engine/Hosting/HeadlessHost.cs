using Pillfall.Engine.Audio;
using Pillfall.Engine.Input;

namespace Pillfall.Engine.Hosting;

/// <summary>
/// The game with no window: a fixed step (1/60 s unless told), scripted input, a recording audio device,
/// a seeded random and in-memory preferences unless given a data folder. Every behaviour test uses it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    public HeadlessHost(EngineOptions? options = null, Action<EngineContext>? install = null)
    {
        options ??= new EngineOptions();
        Input = options.InputSource as ScriptedInput ?? new ScriptedInput();
        options.InputSource = Input;
        Audio = options.Audio as RecordingAudioDevice ?? new RecordingAudioDevice();
        options.Audio = Audio;
        options.Seed ??= 12345;
        Engine = new EngineContext(options) { RethrowErrors = true };
        Loop = new EngineHost(Engine) { FixedStep = DefaultStep };
        install?.Invoke(Engine);
    }

    public EngineContext Engine { get; }
    public EngineHost Loop { get; }
    public ScriptedInput Input { get; }
    public RecordingAudioDevice Audio { get; }

    public float Step
    {
        get => Loop.FixedStep ?? DefaultStep;
        set => Loop.FixedStep = value;
    }

    public void Load(string scene)
    {
        Engine.MakeCurrent();
        Engine.Scenes.LoadSceneNow(scene);
    }

    public void Frame() => Loop.Frame(Step);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs whole frames covering at least this much game time at time scale 1.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step - 1e-4f));

    /// <summary>Runs frames until the condition holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs an automation script to its end or its quit; returns the frames run.</summary>
    public int RunScript(string text, string? baseDir = null, int maxFrames = 1_000_000)
    {
        var runner = new ScriptRunner(AutomationScript.Parse(text), Engine, Input, null, baseDir);
        Loop.BeforeInput = runner.BeforeFrame;
        var frames = 0;
        try
        {
            while (!runner.Finished && !Engine.Lifetime.QuitRequested && frames < maxFrames)
            {
                Frame();
                frames++;
            }
        }
        finally
        {
            Loop.BeforeInput = null;
        }
        return frames;
    }

    public void Dispose()
    {
        Loop.Shutdown();
        Audio.Dispose();
    }
}
