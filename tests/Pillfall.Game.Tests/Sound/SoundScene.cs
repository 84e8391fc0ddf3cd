using Pillfall.Engine.Audio;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Sound;
using TarvoGame;

namespace Pillfall.Game.Tests.Sound;

/// <summary>A headless game whose one scene holds a sound manager with short sine clips, the framework log on.</summary>
internal sealed class SoundScene : IDisposable
{
    public const float MusicSeconds = 4f;
    public const float ClickSeconds = 0.25f;

    private SoundScene(Action<SoundManager>? setUp)
    {
        Host = new HeadlessHost();
        LogUtils.ENABLE = true;
        Host.Engine.Scenes.Register("Sound", _ =>
        {
            var manager = new SceneObject("SoundManager").AddComponent<SoundManager>();
            manager.musics.AddRange([Sine("background", MusicSeconds), Sine("backgroundorigin", MusicSeconds)]);
            manager.sounds.AddRange([Sine("click", ClickSeconds), Sine("burst", 0.4f)]);
            setUp?.Invoke(manager);
        });
        Host.Load("Sound");
        Manager = Host.Engine.Scenes.FindObjectOfType<SoundManager>()!;
    }

    public static SoundScene Start(Action<SoundManager>? setUp = null) => new(setUp);

    public HeadlessHost Host { get; }
    public SoundManager Manager { get; }
    public EngineContext Engine => Host.Engine;

    public static AudioClip Sine(string name, float seconds, int rate = 8000)
    {
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        return new AudioClip(name, samples, rate);
    }

    public AudioSource Source(string music) => Manager.musicList.Single(s => s.GameObject.Name == music);

    /// <summary>Live objects carrying an audio source, by name.</summary>
    public string[] SoundingObjects() =>
        Engine.Scenes.FindObjectsOfType<AudioSource>().Select(s => s.GameObject.Name).ToArray();

    public string[] Errors() =>
        Engine.Log.Entries.Where(e => e.Level == Pillfall.Engine.Diagnostics.LogLevel.Error).Select(e => e.Message).ToArray();

    public void Dispose() => Host.Dispose();
}
