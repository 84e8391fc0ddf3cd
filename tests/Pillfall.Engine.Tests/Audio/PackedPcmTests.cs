using Pillfall.Engine.Audio;
using Xunit;

namespace Pillfall.Engine.Tests.Audio;

public class PackedPcmTests
{
    public static TheoryData<string, int> Signals => new()
    {
        { "silence", 10000 },
        { "sine", PackedPcm.BlockSamples * 3 + 17 },
        { "noise", PackedPcm.BlockSamples + 1 },
        { "extremes", PackedPcm.BlockSamples * 2 },
        { "spikes", 9000 },
        { "steps", PackedPcm.BlockSamples - 1 },
        { "sine", 1 },
        { "sine", 2 },
        { "sine", 3 },
        { "noise", 0 },
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public void Packed_samples_come_back_exactly(string kind, int length)
    {
        var samples = Make(kind, length);

        var packed = PackedPcm.Pack(samples);

        Assert.Equal(length, packed.Length);
        Assert.Equal(samples, packed.ToArray());
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(4000, 200)] // across a block's end
    [InlineData(4096, 4096)] // one block exactly
    [InlineData(5, 12000)] // over three blocks
    [InlineData(12300, 1000)] // past the end: only what is there
    [InlineData(20000, 10)] // wholly past the end
    public void Any_stretch_reads_as_the_samples_there(int offset, int count)
    {
        var samples = Make("noise", 6000).Concat(Make("sine", 6310)).ToArray();
        var packed = PackedPcm.Pack(samples);
        var into = new short[count];

        var read = packed.Read(offset, into);

        var expected = samples.Skip(offset).Take(count).ToArray();
        Assert.Equal(expected.Length, read);
        Assert.Equal(expected, into[..read]);
    }

    [Theory]
    [InlineData("sine", 0.45)]
    [InlineData("silence", 0.07)]
    // Noise cannot be predicted; its blocks must at least not grow beyond their samples and a few header bits.
    [InlineData("noise", 1.01)]
    [InlineData("extremes", 1.01)]
    public void Smooth_sound_packs_small_and_none_grows(string kind, double most)
    {
        var samples = Make(kind, PackedPcm.BlockSamples * 8);

        var packed = PackedPcm.Pack(samples);

        Assert.True(packed.PackedBytes <= most * samples.Length * sizeof(short), $"{kind}: {packed.PackedBytes} bytes for {samples.Length} samples");
    }

    [Fact]
    public void A_packed_clip_streams_and_decodes_as_the_plain_one()
    {
        var floats = Make("sine", 10000).Select(s => s / 32767f).ToArray();
        var plain = new AudioClip("tune", floats, 22050);

        var packed = AudioClip.Packed("tune", floats, 22050);

        Assert.True(packed.IsPacked);
        Assert.Equal(plain.SampleCount, packed.SampleCount);
        Assert.Equal(plain.Length, packed.Length);
        Assert.Equal(plain.Pcm16, packed.Pcm16);
        var a = new short[700];
        var b = new short[700];
        Assert.Equal(plain.Read(9500, a), packed.Read(9500, b));
        Assert.Equal(a, b);
    }

    [Theory]
    [InlineData(false, 9990, 10)]
    [InlineData(true, 9990, 10)]
    [InlineData(false, 10000, 0)]
    [InlineData(true, 10000, 0)]
    [InlineData(false, 25000, 0)] // wholly past the end
    [InlineData(true, 25000, 0)]
    public void A_read_near_or_past_the_end_gives_what_is_there(bool packed, int offset, int expected)
    {
        var floats = Make("sine", 10000).Select(s => s / 32767f).ToArray();
        var clip = packed ? AudioClip.Packed("tune", floats) : new AudioClip("tune", floats);

        Assert.Equal(expected, clip.Read(offset, new short[100]));
    }

    [Fact]
    public void A_sample_that_is_not_finite_is_refused_with_its_place_in_the_clip()
    {
        var samples = new float[PackedPcm.BlockSamples + 10];
        samples[PackedPcm.BlockSamples + 3] = float.NaN;

        var error = Assert.Throws<ArgumentException>(() => AudioClip.Packed("broken", samples));

        Assert.Contains($"sample {PackedPcm.BlockSamples + 3} is NaN", error.Message);
    }

    private static short[] Make(string kind, int length)
    {
        var random = new Random(7);
        var samples = new short[length];
        for (var i = 0; i < length; i++)
        {
            samples[i] = kind switch
            {
                "silence" => 0,
                "sine" => (short)Math.Round(30000 * Math.Sin(i * 2 * Math.PI * 220 / 44100) + 200 * Math.Sin(i * 0.3)),
                "noise" => (short)random.Next(short.MinValue, short.MaxValue + 1),
                // Full scale swinging each sample: the worst a predictor can meet.
                "extremes" => i % 2 == 0 ? short.MaxValue : short.MinValue,
                // Quiet with a lone full-scale spike now and then: the escape for long codes.
                "spikes" => i % 997 == 0 ? short.MinValue : (short)(i % 7),
                _ => (short)(i / 512 * 1000 - 4000),
            };
        }
        return samples;
    }
}
