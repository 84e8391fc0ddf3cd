using Pillfall.Engine.Audio;

using Pillfall.Game.Synth;

namespace Pillfall.Game.Sound;

/// <summary>
/// Every named clip of the game, made by code. <see cref="Names"/> lists the effects first, then the music:
/// the short clips are wanted first and cost almost nothing, the music takes the longest.
/// </summary>
public static class GameClips
{
    public static IReadOnlyList<string> EffectNames => SoundEffects.Names;

    public static IReadOnlyList<string> MusicNames { get; } = [HomeTheme.Name, GameTheme.Name];

    public static IReadOnlyList<string> Names { get; } = [.. SoundEffects.Names, HomeTheme.Name, GameTheme.Name];

    public static bool IsMusic(string name) => MusicNames.Contains(name);

    /// <summary>Renders one clip on the calling thread. The same name always gives the same samples.</summary>
    public static AudioClip Render(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Song song = name switch
        {
            HomeTheme.Name => HomeTheme.Build(),
            GameTheme.Name => GameTheme.Build(),
            _ when SoundEffects.Names.Contains(name) => SoundEffects.Build(name),
            _ => throw new ArgumentException($"There is no clip named \"{name}\".", nameof(name)),
        };
        float[] samples = song.Render(AudioClip.DefaultSampleRate);
        // Music is streamed a chunk at a time, so it can stay packed: minutes of it would otherwise be the largest
        // thing the game keeps.
        return IsMusic(name)
            ? AudioClip.Packed(name, samples, AudioClip.DefaultSampleRate)
            : new AudioClip(name, samples, AudioClip.DefaultSampleRate);
    }

    /// <summary>Renders every clip, each on its own worker, and returns them in <see cref="Names"/> order.</summary>
    public static IReadOnlyList<AudioClip> RenderAll()
    {
        ClipLibrary library = ClipLibrary.StartRendering();
        library.WhenAll.GetAwaiter().GetResult();
        return Names.Select(name => library.WhenReady(name).Result).ToArray();
    }
}
