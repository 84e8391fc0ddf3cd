using System.Globalization;
using Pillfall.Engine.Audio;
using Xunit;

namespace Pillfall.Engine.Tests.Audio;

public class VirtualVoiceTests
{
    private static AudioClip OneSecond() => new("tone", new float[1000], 1000);

    /// <summary>Runs a script of commands ("play", "pause", "resume", "stop", "loop") and waits ("+0.3" seconds).</summary>
    private static VirtualVoice Run(string script)
    {
        var device = new RecordingAudioDevice();
        var voice = device.CreateVirtualVoice(OneSecond());
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "play": voice.Play(); break;
                case "pause": voice.Pause(); break;
                case "resume": voice.Resume(); break;
                case "stop": voice.Stop(); break;
                case "loop": voice.Loop = true; break;
                default: device.Update(float.Parse(step, CultureInfo.InvariantCulture)); break;
            }
        }
        return voice;
    }

    [Theory]
    [InlineData("play +0.25", true, 0.25f)]
    [InlineData("play +0.25 pause +0.5", false, 0.25f)]                 // pausing keeps the position
    [InlineData("play +0.25 pause +0.5 resume +0.25", true, 0.5f)]      // and resuming continues from it
    [InlineData("play +0.25 stop", false, 0f)]                          // stopping sets it to 0
    [InlineData("play +0.25 stop resume +0.25", false, 0f)]             // a stopped voice does not resume
    [InlineData("play +0.25 pause stop resume", false, 0f)]             // nor does one stopped while paused
    [InlineData("play +0.25 play", true, 0f)]                           // playing again restarts
    [InlineData("play +0.25 pause play +0.25", true, 0.25f)]            // also from a pause
    [InlineData("loop play +0.5 +0.75", true, 0.25f)]                   // a loop wraps round
    [InlineData("loop play +2.5", true, 0.5f)]                          // even across several lengths at once
    [InlineData("play +0.5 +0.75", false, 0f)]                          // a one-shot ends and rewinds
    [InlineData("play +1.25 resume +0.25", false, 0f)]                  // and an ended one is not resumed
    [InlineData("resume +0.5", false, 0f)]                              // nor is one never played
    [InlineData("pause +0.5", false, 0f)]
    public void Playback_state_follows_the_commands(string script, bool playing, float position)
    {
        var voice = Run(script);

        Assert.Equal(playing, voice.IsPlaying);
        Assert.Equal(position, voice.Position, 3);
    }

    [Fact]
    public void Only_commands_that_change_something_are_recorded()
    {
        var device = new RecordingAudioDevice();
        var voice = device.CreateVirtualVoice(OneSecond());

        voice.Resume();
        voice.Play();
        voice.Play();
        voice.Pause();
        voice.Pause();
        voice.Resume();
        voice.Resume();
        voice.Stop();
        voice.Resume();

        Assert.Equal(
            new[] { "play", "play", "pause", "resume", "stop" },
            device.Events.Select(e => e.Action));
        Assert.All(device.Events, e => Assert.Equal("tone", e.Clip));
    }

    [Fact]
    public void A_device_that_keeps_no_record_still_keeps_time()
    {
        var device = new RecordingAudioDevice(recordEvents: false);
        var voice = device.CreateVirtualVoice(OneSecond());

        voice.Play();
        device.Update(0.4f);

        Assert.Empty(device.Events);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.4f, voice.Position, 3);
    }

    [Fact]
    public void A_disposed_voice_leaves_the_device_and_stops_keeping_time()
    {
        var device = new RecordingAudioDevice();
        var kept = device.CreateVirtualVoice(OneSecond());
        var gone = device.CreateVirtualVoice(OneSecond());
        kept.Play();
        gone.Play();

        gone.Dispose();
        device.Update(0.5f);

        Assert.Equal(new[] { kept }, device.Voices);
        Assert.False(gone.IsPlaying);
        Assert.Equal(0.5f, kept.Position, 3);
    }
}
