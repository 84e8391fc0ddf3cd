namespace Pillfall.Engine.Audio;

/// <summary>
/// A voice that keeps time like a real one and makes no sound. It is stopped, playing or paused:
/// pausing keeps the position, stopping (or reaching the end of a clip that does not loop) sets it to 0,
/// and only a paused voice can be resumed, so a stopped one never restarts by itself.
/// </summary>
public sealed class VirtualVoice : IAudioVoice
{
    private readonly RecordingAudioDevice _device;

    internal VirtualVoice(RecordingAudioDevice device, AudioClip clip)
    {
        _device = device;
        Clip = clip;
    }

    public AudioClip Clip { get; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1;
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public float Position { get; private set; }
    public bool Disposed { get; private set; }

    public void Play()
    {
        Position = 0;
        IsPlaying = true;
        IsPaused = false;
        _device.Record("play", Clip.Name);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        _device.Record("pause", Clip.Name);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
        _device.Record("resume", Clip.Name);
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Position = 0;
        _device.Record("stop", Clip.Name);
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying) return;
        Position += dt;
        var length = Clip.Length;
        if (Position < length) return;
        if (Loop && length > 0) Position %= length;
        else
        {
            Position = 0;
            IsPlaying = false;
        }
    }

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        IsPlaying = false;
        IsPaused = false;
        _device.Remove(this);
    }
}
