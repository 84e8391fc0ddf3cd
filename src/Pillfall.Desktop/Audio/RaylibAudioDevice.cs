using Pillfall.Engine.Audio;
using Pillfall.Engine.Diagnostics;
using Raylib_cs;

namespace Pillfall.Desktop.Audio;

/// <summary>
/// The desktop's audio: clips played through raylib's device. Opening the device is part of making this
/// object; on a machine with no audio output it says so once in the log, <see cref="IsAvailable"/> is false
/// and every voice plays silently while keeping time, so the game runs the same either way.
/// Everything here runs on the main thread, like the rest of the engine.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    // Music streams are refilled once a frame; sub-buffers of about 0.19 s at 44.1 kHz ride out a slow
    // frame or a scene load without a gap (raylib's own default, a thirtieth of a second, does not).
    private const int StreamBufferFrames = 8192;

    private readonly RecordingAudioDevice _clock = new(recordEvents: false);
    private readonly List<RaylibVoice> _voices = new();
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly HashSet<AudioClip> _unplayable = new();
    private readonly DebugLog? _log;
    private bool _disposed;

    /// <param name="log">Where the device reports that it plays silently or cannot load a clip; standard error when null.</param>
    public RaylibAudioDevice(DebugLog? log = null)
    {
        _log = log;
        string? reason = null;
        try
        {
            Raylib.InitAudioDevice();
            IsAvailable = Raylib.IsAudioDeviceReady();
            if (!IsAvailable) reason = "no audio output device could be opened";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = "the audio library could not be loaded (" + ex.Message + ")";
        }
        if (IsAvailable) Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        else Warn("Audio: " + reason + "; the game plays silently.");
    }

    public bool IsAvailable { get; }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var timing = _clock.CreateVirtualVoice(clip);
        if (!IsAvailable || _disposed) return timing;
        var voice = new RaylibVoice(this, timing);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float realDelta)
    {
        _clock.Update(realDelta);
        if (_disposed) return;
        foreach (var v in _voices) v.Update();
    }

    internal bool TryLoadSoundAlias(AudioClip clip, out Sound alias)
    {
        alias = default;
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            if (!Playable(clip)) return false;
            sound = LoadSound(clip);
            if (!Raylib.IsSoundValid(sound)) return Unplayable(clip);
            _sounds[clip] = sound;
        }
        alias = Raylib.LoadSoundAlias(sound);
        return Raylib.IsSoundValid(alias) || Unplayable(clip);
    }

    // raylib copies the samples into a sound of the device's own format; the clip's array is only read here.
    private static unsafe Sound LoadSound(AudioClip clip)
    {
        fixed (short* samples = clip.Pcm16)
        {
            var wave = new Wave { SampleCount = (uint)clip.SampleCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = samples };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>A stream of the clip for one voice; null when the device will not take it.</summary>
    internal ClipStream? TryLoadMusic(AudioClip clip)
    {
        if (!Playable(clip)) return null;
        var stream = ClipStream.Load(clip, StreamBufferFrames);
        if (stream is null) Unplayable(clip);
        return stream;
    }

    internal void Forget(RaylibVoice voice) => _voices.Remove(voice);

    private bool Playable(AudioClip clip) => clip.SampleCount > 0 && !_unplayable.Contains(clip);

    private bool Unplayable(AudioClip clip)
    {
        if (_unplayable.Add(clip)) Warn($"Audio: the clip \"{clip.Name}\" could not be loaded by the device; it plays silently.");
        return false;
    }

    private void Warn(string message)
    {
        if (_log is not null) _log.Write(LogLevel.Warning, message);
        else Console.Error.WriteLine("[warn] " + message);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (IsAvailable)
        {
            foreach (var v in _voices) v.Release();
            foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
            Raylib.CloseAudioDevice();
        }
        _voices.Clear();
        _sounds.Clear();
        _clock.Dispose();
    }
}
