using Pillfall.Engine.Audio;
using Raylib_cs;

namespace Pillfall.Desktop.Audio;

/// <summary>
/// A clip played as a raylib audio stream, refilled straight from the clip's own 16-bit samples (or unpacked a
/// chunk at a time from a packed clip): a long piece of music needs no second copy to stream from. Refills go in whole
/// sub-buffers, wrapping to the start when looping; past the end of a one-shot the stream runs dry,
/// which raylib plays as silence.
/// </summary>
internal sealed class ClipStream
{
    private readonly AudioClip _clip;
    private readonly int _subBufferFrames;
    private readonly short[] _chunk;
    private AudioStream _stream;
    private int _cursor;

    private ClipStream(AudioClip clip, AudioStream stream, int subBufferFrames)
    {
        _clip = clip;
        _stream = stream;
        _subBufferFrames = subBufferFrames;
        _chunk = new short[subBufferFrames];
    }

    /// <param name="subBufferFrames">The device's stream sub-buffer size (raylib's default as set on the device).</param>
    public static ClipStream? Load(AudioClip clip, int subBufferFrames)
    {
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        return Raylib.IsAudioStreamValid(stream) ? new ClipStream(clip, stream, subBufferFrames) : null;
    }

    public bool Looping { get; set; }

    /// <summary>From the start.</summary>
    public void Play()
    {
        Raylib.StopAudioStream(_stream);
        _cursor = 0;
        Refill();
        Raylib.PlayAudioStream(_stream);
    }

    public void Pause() => Raylib.PauseAudioStream(_stream);

    public void Resume() => Raylib.ResumeAudioStream(_stream);

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        Raylib.StopAudioStream(_stream);
        _cursor = 0;
    }

    public void SetVolume(float volume) => Raylib.SetAudioStreamVolume(_stream, volume);

    /// <summary>Once a frame while playing: tops up every sub-buffer the device has finished with.</summary>
    public void Refill()
    {
        var length = _clip.SampleCount;
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            if (_cursor >= length && !Looping) return;
            var filled = 0;
            while (filled < _chunk.Length)
            {
                if (_cursor >= length)
                {
                    if (!Looping) break;
                    _cursor = 0;
                }
                var n = _clip.Read(_cursor, _chunk.AsSpan(filled));
                filled += n;
                _cursor += n;
            }
            // A short last chunk is padded with silence by raylib.
            Write(filled);
        }
    }

    private unsafe void Write(int frames)
    {
        fixed (short* data = _chunk) Raylib.UpdateAudioStream(_stream, data, Math.Min(frames, _subBufferFrames));
    }

    public void Unload()
    {
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
    }
}
