using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.Audio;

/// <summary>Plays a clip on the host's audio device. Its voice is released when the object goes.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            ReleaseVoice();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null) _voice.Loop = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            if (_voice is not null) _voice.Volume = _volume;
        }
    }

    /// <summary>Accepted for the phone's 3D audio; the desktop mixes everything as 2D.</summary>
    public float SpatialBlend { get; set; }

    public bool IsPlaying => _voice?.IsPlaying ?? false;
    public float Time => _voice?.Position ?? 0;

    public void Play()
    {
        if (_clip is null) return;
        _voice ??= Engine.Audio.CreateVoice(_clip);
        _voice.Loop = _loop;
        _voice.Volume = _volume;
        _voice.Play();
    }

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.Resume();

    public void Stop() => _voice?.Stop();

    protected internal override void OnDestroy() => ReleaseVoice();

    private void ReleaseVoice()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
