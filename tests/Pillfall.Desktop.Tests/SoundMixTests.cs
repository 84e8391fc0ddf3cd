using System.Globalization;
using System.Runtime.InteropServices;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game;
using Pillfall.Game.Sound;
using Xunit.Abstractions;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// The mix as it reaches a sound server: the game's music at its default volume, and every effect played over it one
/// after another, recorded at a null sink. Each effect's peak must stand well above the music bed's level (its RMS);
/// the report beside it also gives the loudest 10 ms of each against the music's.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SoundMixTests(XvfbDisplay display, ITestOutputHelper output) : IDisposable
{
    // Seconds from the music's start (the first thing heard): the bed alone for a while, then one effect a second,
    // the two long ones last. The music stream starts later than a one-shot does (its buffer fills first), so each
    // effect is looked for from a little before its moment to half a second after.
    private const double BedFrom = 0.5, BedTo = 1.3;
    private static readonly (string Name, double At)[] Plan =
    [
        (SoundEffects.Click, 2), (SoundEffects.MoveBrick, 3), (SoundEffects.Rotate, 4), (SoundEffects.MoveFast, 5),
        (SoundEffects.Burst, 6), (SoundEffects.Warning, 7), (SoundEffects.Win, 8), (SoundEffects.GameOver, 11),
    ];

    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-mix-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>
    /// Once every clip is in the manager's hands, plays each effect once at volume 0 (a clip's first play on the device
    /// loads it, so none is measured on its first play), then the music, then the plan's effects at their moments.
    /// </summary>
    private sealed class MixProbe : Component
    {
        private const double WarmUp = 1.0;
        private const long SettleFrames = 120;
        private long? _ready;
        private long _start = -1;
        private int _next;
        private bool _music;

        protected override void Update()
        {
            var sound = SoundManager.Instance;
            var volumes = Pillfall.Game.Options.PlayerSettings.For(Engine);
            if (_start < 0)
            {
                if (sound.sounds.Count < SoundEffects.Names.Count || sound.musics.Count < 2) return;
                // Start-up's own work (the collection once every clip is made, the first textures) is over
                // a while after the clips arrive; the measured part must not share its frames.
                _ready ??= Engine.Clock.FrameCount;
                if (Engine.Clock.FrameCount - _ready < SettleFrames) return;
                _start = Engine.Clock.FrameCount;
                volumes.EffectsVolume = 0;
                foreach (var name in SoundEffects.Names) sound.PlaySound(name);
                return;
            }
            var seconds = (Engine.Clock.FrameCount - _start) / 60.0 - WarmUp;
            if (seconds < 0) return;
            if (!_music)
            {
                _music = true;
                volumes.EffectsVolume = Pillfall.Game.Options.PlayerSettings.DefaultVolume;
                sound.PlayMusic(GameTheme.Name);
            }
            while (_next < Plan.Length && seconds >= Plan[_next].At) sound.PlaySound(Plan[_next++].Name);
            if (seconds > Plan[^1].At + 3.2) Engine.Lifetime.Quit();
        }
    }

    [Fact]
    public void Every_effect_stands_well_above_the_music_at_the_default_volumes()
    {
        using var sink = new NullSink(_dir);
        Assert.Equal(0, RunWithSink<MixProbe>(sink));

        var samples = Samples(sink.RecordingPath);
        var onset = Array.FindIndex(samples, s => Math.Abs(s) > 0.002);
        Assert.True(onset >= 0, "nothing reached the sink");
        double At(double seconds) => onset / 2.0 / 44100 + seconds;
        var bedRms = Db(Rms(samples, At(BedFrom), At(BedTo)));
        var bedPeak = Db(Peak(samples, At(BedFrom), At(BedTo)));
        var bedLoud = Db(LoudestMoment(samples, At(BedFrom), At(BedTo)));
        var report = new List<string>
        {
            $"music bed ({GameTheme.Name}, clip peak {Db(GameClips.Render(GameTheme.Name).ReadSamples().Max(v => Math.Abs(v))):0.0} dBFS): RMS {bedRms:0.0} dBFS, loudest 10 ms {bedLoud:0.0} dBFS, sample peak {bedPeak:0.0} dBFS at the sink",
        };
        var margins = new List<(string Name, double OverRms, double OverLoudest)>();
        foreach (var (name, at) in Plan)
        {
            var peak = Db(Peak(samples, At(at - 0.45), At(at + 0.5)));
            var loud = Db(LoudestMoment(samples, At(at - 0.45), At(at + 0.5)));
            margins.Add((name, peak - bedRms, loud - bedLoud));
            var clip = GameClips.Render(name).ReadSamples();
            var clipPeak = Db(clip.Max(v => Math.Abs(v)));
            report.Add($"{name}: clip {clipPeak:0.0} dBFS, at the sink: sample peak {peak:0.0} dBFS ({peak - bedRms:+0.0;-0.0} dB over the music's RMS), loudest 10 ms {loud:0.0} dBFS ({loud - bedLoud:+0.0;-0.0} dB over the music's loudest 10 ms)");
        }
        foreach (var line in report) output.WriteLine(line);
        var all = string.Join('\n', report);
        Assert.All(margins, m => Assert.True(m.OverRms >= 15, $"{m.Name} peaks only {m.OverRms:0.0} dB over the music's RMS:\n{all}"));
        Assert.All(margins, m => Assert.True(m.OverLoudest >= 3, $"{m.Name}'s loudest moment is only {m.OverLoudest:0.0} dB over the music's:\n{all}"));
    }

    // Plays the game's music alone, from its start, once every clip has arrived and start-up has settled.
    private sealed class MusicProbe : Component
    {
        private long? _ready;
        private long _start = -1;

        protected override void Update()
        {
            var sound = SoundManager.Instance;
            if (_start < 0)
            {
                if (sound.musics.Count < 2) return;
                _ready ??= Engine.Clock.FrameCount;
                if (Engine.Clock.FrameCount - _ready < 60) return;
                _start = Engine.Clock.FrameCount;
                sound.PlayMusic(GameTheme.Name);
                return;
            }
            if (Engine.Clock.FrameCount - _start > 3 * 60) Engine.Lifetime.Quit();
        }
    }

    [Fact]
    public void The_music_reaches_the_sound_server_as_its_clip_sounds()
    {
        // The music is kept packed and unpacked a chunk at a time as it streams: what is heard must be the song's own
        // samples, in order, across the chunks.
        using var sink = new NullSink(_dir);
        Assert.Equal(0, RunWithSink<MusicProbe>(sink));

        var recorded = Samples(sink.RecordingPath);
        var left = new float[recorded.Length / 2];
        for (var i = 0; i < left.Length; i++) left[i] = recorded[2 * i];
        var onset = Array.FindIndex(left, s => Math.Abs(s) > 0.002);
        Assert.True(onset >= 0, "nothing reached the sink");
        var song = GameClips.Render(GameTheme.Name).ReadSamples();
        // A second of the song from half a second in, looked for within a tenth of a second of where it should be.
        const int from = 22050, length = 44100, search = 4410;
        var best = double.MinValue;
        var bestLag = 0;
        for (var lag = -search; lag <= search; lag++)
        {
            var at = onset + lag;
            if (at + from < 0 || at + from + length > left.Length) continue;
            double xy = 0, xx = 0, yy = 0;
            for (var t = from; t < from + length; t++)
            {
                double x = song[t], y = left[at + t];
                xy += x * y;
                xx += x * x;
                yy += y * y;
            }
            var r = xy / Math.Sqrt(xx * yy + 1e-30);
            if (r > best) (best, bestLag) = (r, lag);
        }
        output.WriteLine($"best correlation {best:0.00000} at {bestLag} samples from the onset");
        Assert.True(best > 0.99, $"what reached the sink matches the song only to {best:0.000} (at {bestLag} samples from the onset)");
    }

    // The game with its clips, in a scene of a camera and a sound manager carrying the probe, heard through the sink.
    private int RunWithSink<TProbe>(NullSink sink) where TProbe : Component, new()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        Assert.Equal(0, SetNativeEnvironment("DISPLAY", display.Display, 1));
        Assert.Equal(0, SetNativeEnvironment("XDG_RUNTIME_DIR", sink.RuntimeDir, 1));
        try
        {
            return Program.Run(["--data-dir", Path.Combine(_dir, "data"), "--Database:Url=http://127.0.0.1:9"], (engine, after) =>
            {
                PillfallGame.Install(engine, after);
                engine.Scenes.Register("MixCheck", _ =>
                {
                    new SceneObject(engine, "Main Camera").AddComponent<Camera>();
                    GameAudio.AddManager(engine).GameObject.AddComponent<TProbe>();
                });
            }, "MixCheck");
        }
        finally
        {
            SetNativeEnvironment("XDG_RUNTIME_DIR", runtime ?? "", 1);
        }
    }

    private static float[] Samples(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var s = new float[bytes.Length / 2];
        for (var i = 0; i < s.Length; i++) s[i] = BitConverter.ToInt16(bytes, i * 2) / 32768f;
        return s;
    }

    private static (int, int) Range(float[] s, double from, double to) =>
        (Math.Clamp((int)(from * 44100) * 2, 0, s.Length), Math.Clamp((int)(to * 44100) * 2, 0, s.Length));

    private static double Peak(float[] s, double from, double to)
    {
        var (a, b) = Range(s, from, to);
        var peak = 0.0;
        for (var i = a; i < b; i++) peak = Math.Max(peak, Math.Abs(s[i]));
        return peak;
    }

    private static double Rms(float[] s, double from, double to)
    {
        var (a, b) = Range(s, from, to);
        var sum = 0.0;
        for (var i = a; i < b; i++) sum += s[i] * (double)s[i];
        return b > a ? Math.Sqrt(sum / (b - a)) : 0;
    }

    // The highest RMS over any 10 ms stretch: how loud a moment sounds, where a lone sample may be a glitch.
    private static double LoudestMoment(float[] s, double from, double to)
    {
        var (a, b) = Range(s, from, to);
        const int window = 441 * 2;
        var loudest = 0.0;
        for (var start = a; start + window <= b; start += window / 2)
        {
            var sum = 0.0;
            for (var i = start; i < start + window; i++) sum += s[i] * (double)s[i];
            loudest = Math.Max(loudest, Math.Sqrt(sum / window));
        }
        return loudest;
    }

    private static double Db(double v) => 20 * Math.Log10(Math.Max(v, 1e-6));
}
