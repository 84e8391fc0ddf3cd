using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Scenes;

namespace Pillfall.Game.Sound;

/// <summary>
/// Placeholder with the sound manager's operations: it only logs. The real manager replaces this file.
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager Instance
    {
        get
        {
            var engine = Pillfall.Engine.Hosting.EngineContext.Current;
            return engine.Scenes.FindObjectOfType<SoundManager>() ?? new SceneObject(engine, "SoundManager").AddComponent<SoundManager>();
        }
    }

    public bool IsSoundOn => Engine.Prefs.GetInt("sound", 1) == 1;
    public bool IsMusicOn => Engine.Prefs.GetInt("music", 1) == 1;

    public void PlaySound(string soundName) => Debug.Log("sound " + soundName);
    public void PlaySound(string soundName, float time, Action? callback)
    {
        Debug.Log("sound " + soundName);
        if (callback is not null) After(time, callback);
    }
    public void PlayMusic(string musicName) => Debug.Log("music " + musicName);
    public void PlayMusic(string musicName, bool isReload) => Debug.Log("music " + musicName);
    public void PauseMusic() { }
    public void ResumeMusic() { }
    public void PauseMusic(string music) { }
    public void ResumeMusic(string music) { }
    public void StopMusic(string music) { }
    public void StopAllMusic() { }
    public void PlayContinue(string music) { }
}
