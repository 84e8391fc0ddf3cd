using Pillfall.Engine.Scenes;

namespace Pillfall.Game.Sound;

/// <summary>Starts a scene's music when the scene starts, as every screen with music does, if music is on.</summary>
public sealed class SceneMusic : Component
{
    public string musicName = HomeTheme.Name;

    protected override void Start()
    {
        var sound = SoundManager.Instance;
        if (!sound.IsMusicOn) return;
        sound.StopAllMusic();
        sound.PlayMusic(musicName);
    }
}
