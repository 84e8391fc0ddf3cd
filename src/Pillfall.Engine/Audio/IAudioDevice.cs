namespace Pillfall.Engine.Audio;

public interface IAudioDevice : IDisposable
{
    /// <summary>False when the machine has no audio output; voices then play silently but keep time.</summary>
    bool IsAvailable { get; }

    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Called once a frame with real (unscaled) time: audio does not stop for a paused game clock.</summary>
    void Update(float realDelta);
}
