using Pillfall.Engine.Audio;
using Xunit;

namespace Pillfall.Engine.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1.7f, 32767)]
    [InlineData(-3f, -32767)]
    public void Float_samples_are_kept_as_16_bit_rounded_and_clamped(float sample, short stored)
    {
        var clip = new AudioClip("tone", [sample], 8000);

        Assert.Equal([stored], clip.Pcm16);
        Assert.Equal(stored / 32767f, clip.ReadSamples()[0]);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_sample_that_is_not_finite_is_refused(float sample)
    {
        Assert.Throws<ArgumentException>(() => new AudioClip("broken", [0.1f, sample], 8000));
    }

    [Fact]
    public void Length_counts_samples_at_the_clip_rate()
    {
        var clip = new AudioClip("beat", new short[12000], 8000);

        Assert.Equal(12000, clip.SampleCount);
        Assert.Equal(1.5f, clip.Length);
    }
}
