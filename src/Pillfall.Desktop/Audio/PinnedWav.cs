using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Pillfall.Engine.Audio;

namespace Pillfall.Desktop.Audio;

/// <summary>
/// A clip as a 32-bit float mono WAV file, pinned. raylib's music streams decode from the memory they
/// are given for as long as they play, so the bytes must neither move nor go before the streams are unloaded.
/// </summary>
internal sealed class PinnedWav : IDisposable
{
    private const int HeaderBytes = 12 + 26 + 8; // RIFF header, fmt chunk (WAVEFORMATEX, no extra bytes), data chunk header
    private GCHandle _pin;

    public PinnedWav(AudioClip clip)
    {
        Bytes = Encode(clip);
        _pin = GCHandle.Alloc(Bytes, GCHandleType.Pinned);
    }

    public byte[] Bytes { get; }

    public static byte[] Encode(AudioClip clip)
    {
        const short formatIeeeFloat = 3;
        const short channels = 1;
        const short bitsPerSample = 32;
        var dataBytes = checked(clip.Samples.Length * sizeof(float));
        var bytes = new byte[checked(HeaderBytes + dataBytes)];
        var h = bytes.AsSpan();
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], HeaderBytes - 8 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 18);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], formatIeeeFloat);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * channels * bitsPerSample / 8);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], channels * bitsPerSample / 8);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], bitsPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(h[36..], 0);
        "data"u8.CopyTo(h[38..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[42..], dataBytes);
        var data = h[HeaderBytes..];
        for (var i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(data[(i * sizeof(float))..], clip.Samples[i]);
        return bytes;
    }

    public void Dispose()
    {
        if (_pin.IsAllocated) _pin.Free();
    }
}
