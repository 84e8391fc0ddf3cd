namespace Pillfall.Engine.Audio;

/// <summary>One clip playing (or ready to play) on a device.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }
    bool Loop { get; set; }
    float Volume { get; set; }
    bool IsPlaying { get; }

    /// <summary>Playback position in seconds. Pausing keeps it; stopping sets it to 0.</summary>
    float Position { get; }

    void Play();
    void Pause();
    void Resume();
    void Stop();
}
