namespace Pillfall.Engine.Audio;

/// <summary>
/// A device with no output: voices keep time as a real device would and every command is recorded, so
/// tests can see what the game played. Also the desktop's fallback when there is no audio device, where
/// nothing needs the record and it is not kept.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<VirtualVoice> _voices = new();
    private readonly List<VirtualVoice> _advancing = new();
    private readonly List<AudioEvent> _events = new();
    private readonly bool _recordEvents;

    public RecordingAudioDevice() : this(recordEvents: true) { }

    public RecordingAudioDevice(bool recordEvents) => _recordEvents = recordEvents;

    public bool IsAvailable => false;
    public IReadOnlyList<AudioEvent> Events => _events;
    public IReadOnlyList<VirtualVoice> Voices => _voices;

    public IAudioVoice CreateVoice(AudioClip clip) => CreateVirtualVoice(clip);

    public VirtualVoice CreateVirtualVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = new VirtualVoice(this, clip);
        _voices.Add(v);
        return v;
    }

    public void Update(float realDelta)
    {
        // A voice that ends leaves the list as it advances: walk a copy, kept from frame to frame.
        _advancing.Clear();
        _advancing.AddRange(_voices);
        foreach (var v in _advancing) v.Advance(realDelta);
        _advancing.Clear();
    }

    public void ClearEvents() => _events.Clear();

    internal void Record(string action, string clip)
    {
        if (_recordEvents) _events.Add(new AudioEvent(action, clip));
    }

    internal void Remove(VirtualVoice v) => _voices.Remove(v);

    public void Dispose() => _voices.Clear();
}
