using Pillfall.Engine.Audio;
using Raylib_cs;

namespace Pillfall.Desktop.Audio;

/// <summary>
/// One clip on raylib's device. A voice started with looping on plays as an audio stream refilled from the
/// clip's samples, wrapping without a gap (<see cref="ClipStream"/>); one started without it plays as an alias of the clip's
/// shared sound. Its state and position come from a virtual voice that keeps the same time, so paused,
/// stopped and ended read exactly as on the recording device whatever raylib's buffering does.
/// </summary>
internal sealed class RaylibVoice : IAudioVoice
{
    private enum Backing { None, Sound, Music }

    private readonly RaylibAudioDevice _device;
    private readonly VirtualVoice _timing;
    private Backing _backing;
    private Sound _sound;
    private ClipStream? _music;
    private bool _released;

    public RaylibVoice(RaylibAudioDevice device, VirtualVoice timing)
    {
        _device = device;
        _timing = timing;
    }

    public AudioClip Clip => _timing.Clip;
    public bool IsPlaying => _timing.IsPlaying;
    public float Position => _timing.Position;

    public bool Loop
    {
        get => _timing.Loop;
        set
        {
            _timing.Loop = value;
            if (_backing == Backing.Music) _music!.Looping = value;
        }
    }

    public float Volume
    {
        get => _timing.Volume;
        set
        {
            _timing.Volume = value;
            ApplyVolume(value);
        }
    }

    public void Play()
    {
        if (!_released)
        {
            Prepare(Loop ? Backing.Music : Backing.Sound);
            switch (_backing)
            {
                case Backing.Sound:
                    Raylib.PlaySound(_sound);
                    break;
                case Backing.Music:
                    // A stream keeps its read position across play; a restart must stop it first.
                    StopBacking();
                    _music!.Play();
                    break;
            }
        }
        _timing.Play();
    }

    public void Pause()
    {
        if (!_timing.IsPlaying) return;
        switch (_backing)
        {
            case Backing.Sound: Raylib.PauseSound(_sound); break;
            case Backing.Music: _music!.Pause(); break;
        }
        _timing.Pause();
    }

    public void Resume()
    {
        if (!_timing.IsPaused) return;
        switch (_backing)
        {
            case Backing.Sound: Raylib.ResumeSound(_sound); break;
            case Backing.Music: _music!.Resume(); break;
        }
        _timing.Resume();
    }

    public void Stop()
    {
        StopBacking();
        _timing.Stop();
    }

    /// <summary>Once a frame, after the virtual voices have advanced.</summary>
    internal void Update()
    {
        switch (_backing)
        {
            case Backing.Music when _timing.IsPlaying:
                _music!.Refill();
                break;
            case Backing.Sound when _timing.IsPlaying && _timing.Loop && !Raylib.IsSoundPlaying(_sound):
                // Looping was switched on after a one-shot start: go round again, with a small seam.
                Raylib.PlaySound(_sound);
                break;
        }
    }

    private void Prepare(Backing wanted)
    {
        if (_backing == wanted) return;
        ReleaseBacking();
        switch (wanted)
        {
            case Backing.Sound when _device.TryLoadSoundAlias(Clip, out var alias):
                _sound = alias;
                _backing = Backing.Sound;
                break;
            case Backing.Music when _device.TryLoadMusic(Clip) is { } music:
                _music = music;
                _music.Looping = Loop;
                _backing = Backing.Music;
                break;
        }
        ApplyVolume(_timing.Volume);
    }

    private void ApplyVolume(float volume)
    {
        switch (_backing)
        {
            case Backing.Sound: Raylib.SetSoundVolume(_sound, volume); break;
            case Backing.Music: _music!.SetVolume(volume); break;
        }
    }

    /// <summary>
    /// raylib ignores a stop while paused, which would leave old audio queued behind the next play;
    /// so a paused backing is resumed at zero volume for the instant it takes to stop it.
    /// </summary>
    private void StopBacking()
    {
        switch (_backing)
        {
            case Backing.Sound:
                if (_timing.IsPaused)
                {
                    Raylib.SetSoundVolume(_sound, 0);
                    Raylib.ResumeSound(_sound);
                }
                Raylib.StopSound(_sound);
                Raylib.SetSoundVolume(_sound, _timing.Volume);
                break;
            case Backing.Music:
                if (_timing.IsPaused)
                {
                    _music!.SetVolume(0);
                    _music.Resume();
                }
                _music!.Stop();
                _music.SetVolume(_timing.Volume);
                break;
        }
    }

    private void ReleaseBacking()
    {
        switch (_backing)
        {
            case Backing.Sound:
                Raylib.StopSound(_sound);
                Raylib.UnloadSoundAlias(_sound);
                break;
            case Backing.Music:
                _music!.Stop();
                _music.Unload();
                break;
        }
        _backing = Backing.None;
        _sound = default;
        _music = null;
    }

    /// <summary>The device is closing: let go of raylib and keep only the time.</summary>
    internal void Release()
    {
        ReleaseBacking();
        _released = true;
    }

    public void Dispose()
    {
        if (_timing.Disposed) return;
        ReleaseBacking();
        _timing.Dispose();
        _device.Forget(this);
    }
}
