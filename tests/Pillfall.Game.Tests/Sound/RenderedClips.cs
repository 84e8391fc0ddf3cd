using Pillfall.Engine.Audio;
using Pillfall.Game.Sound;
using Pillfall.Game.Synth;

namespace Pillfall.Game.Tests.Sound;

/// <summary>Every game clip rendered once for a test class, since the music takes a moment to make.</summary>
public sealed class RenderedClips
{
    public RenderedClips()
    {
        Clips = GameClips.RenderAll();
    }

    public IReadOnlyList<AudioClip> Clips { get; }

    public AudioClip this[string name] => Clips.Single(clip => clip.Name == name);
}
