using System.Numerics;
using Pillfall.Engine.Audio;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Options;
using TarvoGame;

namespace Pillfall.Game.Sound;

/// <summary>
/// Plays the looping music and the one-shot effects by name and owns the "sound" and "music" switches.
/// Music sources are children of this object, one per name, reused; every effect gets a short-lived
/// object of its own that goes when its clip has played. A name no clip bears, or two clips bear, fails
/// only that play, with a line in the framework's error log; a name no clip bears is also a warning in the
/// debug log, once per name, so a misspelt name is seen even with the framework's log switched off.
/// </summary>
public sealed class SoundManager : Component
{
    private const string Tag = "[SoundManager.class] - ";

    private readonly record struct HeldPlay(string Name, bool IsMusic, bool IsReload);

    public float volumeMusic = 1;
    public bool debugLevel;
    public List<AudioClip> musics = new();
    public List<AudioClip> sounds = new();
    public List<AudioSource> musicList = new();

    private readonly List<HeldPlay> _held = new();
    private readonly HashSet<string> _warnedNames = new();
    private SoundClipFeed? _feed;

    /// <summary>
    /// The manager of the loaded scenes, found or, when they hold none, made with empty clip lists
    /// (so every play then fails). A manager destroyed with its scene counts as none.
    /// </summary>
    public static SoundManager Instance => EngineContext.Current.Game().Sound;

    // The settings screen's volumes apply on top of the switches, and to music already playing at once.
    private float MusicLevel => volumeMusic * PlayerSettings.For(Engine).MusicVolume / 100f;

    private PlayerSettings? _volumes;

    protected override void Awake()
    {
        _volumes = PlayerSettings.For(Engine);
        _volumes.VolumesChanged += ApplyMusicVolume;
    }

    private void ApplyMusicVolume()
    {
        foreach (var s in musicList)
            if (s.Exists) s.Volume = MusicLevel;
    }

    public bool IsSoundOn => Engine.Prefs.GetInt("sound", 1) == 1;
    public bool IsMusicOn => Engine.Prefs.GetInt("music", 1) == 1;

    // The switches are written without a flush: the store keeps them in memory and saves them with its next flush.
    public void SoundOn() => Engine.Prefs.SetInt("sound", 1);
    public void SoundOff() => Engine.Prefs.SetInt("sound", 0);
    public void MusicOn() => Engine.Prefs.SetInt("music", 1);

    public void MusicOff()
    {
        StopAllMusic();
        Engine.Prefs.SetInt("music", 0);
    }

    /// <summary>
    /// Reads clips from the feed: those ready now join <see cref="musics"/> and <see cref="sounds"/>, the rest
    /// as they arrive. A play whose clip is still coming is held and starts the moment it arrives.
    /// </summary>
    public void UseClips(SoundClipFeed feed)
    {
        ArgumentNullException.ThrowIfNull(feed);
        if (ReferenceEquals(_feed, feed)) return;
        if (_feed is not null) throw new InvalidOperationException("this sound manager already reads from a clip feed");
        _feed = feed;
        musics.AddRange(feed.Musics);
        sounds.AddRange(feed.Sounds);
        feed.Arrived += OnClipArrived;
        feed.Failed += OnClipFailed;
    }

    public void PlayMusic(string musicName) => PlayMusic(musicName, false);

    public void PlayMusic(string musicName, bool isReload)
    {
        if (!IsMusicOn)
        {
            if (debugLevel) Debug.Log(Tag + "Is Music Off : " + musicName);
            return;
        }
        try
        {
            var clip = FindClip(musics, musicName);
            if (clip is null)
            {
                Hold(new HeldPlay(musicName, IsMusic: true, isReload));
                return;
            }
            if (musicList.Count > 0 && !isReload)
                foreach (var s in musicList) s.Stop();
            var source = FindSource(musicName);
            if (source is null)
            {
                source = new SceneObject(Engine, clip.Name, Transform).AddComponent<AudioSource>();
                source.Clip = clip;
                source.Loop = true;
                source.Volume = MusicLevel;
                source.Play();
                musicList.Add(source);
            }
            else if (!source.IsPlaying)
            {
                source.Play();
                source.Loop = true;
            }
        }
        catch (Exception ex)
        {
            LogUtils.e(Tag + "PlayMusic " + musicName + " : " + ex.Message);
        }
    }

    public void PauseMusic()
    {
        foreach (var s in musicList)
            if (s.IsPlaying) s.Pause();
    }

    /// <summary>Resumes the paused sources; a playing one is unaffected and a stopped one (position 0) stays stopped.</summary>
    public void ResumeMusic()
    {
        foreach (var s in musicList)
            if (s.Time > 0) s.UnPause();
    }

    public void PauseMusic(string music) => OnSource(nameof(PauseMusic), music, s => s.Pause());

    public void ResumeMusic(string music) => OnSource(nameof(ResumeMusic), music, s =>
    {
        if (s.Time > 0) s.UnPause();
    });

    public void StopMusic(string music)
    {
        _held.RemoveAll(p => p.IsMusic && p.Name == music);
        OnSource(nameof(StopMusic), music, s => s.Stop());
    }

    public void StopAllMusic()
    {
        _held.RemoveAll(p => p.IsMusic);
        foreach (var s in musicList) s.Stop();
    }

    public void PlayContinue(string music) => OnSource(nameof(PlayContinue), music, s =>
    {
        if (!s.IsPlaying) s.Play();
    });

    public void PlaySound(string soundName) => PlaySound(soundName, Vector3.Zero, 1, -1, null);

    public void PlaySound(string soundName, float volume) => PlaySound(soundName);

    public void PlaySound(string soundName, float time, Action? callback) => PlaySound(soundName, Vector3.Zero, 1, time, callback);

    public void PlaySound(string soundName, Vector3 position) => PlaySound(soundName);

    /// <summary>
    /// Plays an effect and calls <paramref name="callback"/> after <paramref name="time"/> seconds of game time.
    /// Position and volume are accepted and not applied: every effect plays flat, at full volume.
    /// With sound off nothing plays and the callback runs at once; a failed play never calls it.
    /// </summary>
    public void PlaySound(string soundName, Vector3 position, float volume, float time, Action? callback)
    {
        if (!IsSoundOn)
        {
            if (debugLevel) Debug.Log(Tag + "Is Sound Off : " + soundName);
            callback?.Invoke();
            return;
        }
        try
        {
            var clip = FindClip(sounds, soundName);
            if (clip is null) Hold(new HeldPlay(soundName, IsMusic: false, IsReload: false));
            else StartEffect(clip);
            // The game's own timing does not wait for a clip still being made.
            if (callback is not null) After(time, callback);
        }
        catch (Exception ex)
        {
            LogUtils.e(Tag + "PlaySound " + soundName + " : " + ex.Message);
        }
    }

    private void StartEffect(AudioClip clip)
    {
        var source = new SceneObject(Engine, clip.Name).AddComponent<AudioSource>();
        source.SpatialBlend = 0;
        source.Clip = clip;
        source.Volume = PlayerSettings.For(Engine).EffectsVolume / 100f;
        source.Play();
        var obj = source.GameObject;
        // A button that plays "click" and then leaves the scene must still be heard: the effect outlives
        // the load and goes by itself when its clip ends.
        obj.DontDestroyOnLoad();
        Engine.Timers.After(clip.Length, () => SceneObject.Destroy(obj), source);
    }

    /// <summary>The one clip of that name; null when none is ready but one is coming from the feed.</summary>
    private AudioClip? FindClip(List<AudioClip> clips, string name)
    {
        AudioClip? match = null;
        var count = 0;
        foreach (var c in clips)
        {
            if (c is null || c.Name != name) continue;
            match = c;
            count++;
        }
        if (count == 1) return match;
        if (count > 1) throw new InvalidOperationException($"{count} clips are named \"{name}\"");
        if (_feed is not null && _feed.IsComing(name)) return null;
        WarnUnknown(name);
        throw new InvalidOperationException($"no clip is named \"{name}\"");
    }

    private AudioSource? FindSource(string name)
    {
        AudioSource? match = null;
        var count = 0;
        foreach (var s in musicList)
        {
            if (s.GameObject.Name != name) continue;
            match = s;
            count++;
        }
        if (count > 1) throw new InvalidOperationException($"{count} music sources are named \"{name}\"");
        return match;
    }

    private void OnSource(string operation, string music, Action<AudioSource> action)
    {
        try
        {
            if (FindSource(music) is { } source) action(source);
            else if (!IsKnownMusic(music)) WarnUnknown(music);
        }
        catch (Exception ex)
        {
            LogUtils.e(Tag + operation + " " + music + " : " + ex.Message);
        }
    }

    // A music not playing yet is no fault; one that no clip bears, or will bear, is.
    private bool IsKnownMusic(string name)
    {
        foreach (var c in musics)
            if (c is not null && c.Name == name) return true;
        return _feed is not null && _feed.IsComing(name);
    }

    private void WarnUnknown(string name)
    {
        if (_warnedNames.Add(name)) Debug.LogWarning($"Sound: no sound or music is named \"{name}\"");
    }

    /// <summary>
    /// Keeps a play for when its clip arrives. A later music play that stops the others replaces every held
    /// music play, as it would have stopped them; repeats of one name are kept once.
    /// </summary>
    private void Hold(HeldPlay play)
    {
        if (play.IsMusic)
            _held.RemoveAll(p => p.IsMusic && (!play.IsReload || p.Name == play.Name));
        else if (_held.Contains(play))
            return;
        _held.Add(play);
    }

    private void OnClipArrived(AudioClip clip, bool isMusic)
    {
        if (!Exists)
        {
            Detach();
            return;
        }
        (isMusic ? musics : sounds).Add(clip);
        RunSettledPlays();
    }

    private void OnClipFailed(string name)
    {
        if (!Exists)
        {
            Detach();
            return;
        }
        RunSettledPlays();
    }

    /// <summary>Held plays whose clip is no longer coming run now: they play, or fail as any other play would.</summary>
    private void RunSettledPlays()
    {
        if (_held.Count == 0 || _feed is null) return;
        var feed = _feed;
        var settled = _held.Where(p => !feed.IsComing(p.Name)).ToArray();
        _held.RemoveAll(p => !feed.IsComing(p.Name));
        foreach (var p in settled)
        {
            if (p.IsMusic) PlayMusic(p.Name, p.IsReload);
            else PlaySound(p.Name);
        }
    }

    private void Detach()
    {
        if (_feed is null) return;
        _feed.Arrived -= OnClipArrived;
        _feed.Failed -= OnClipFailed;
    }

    protected override void OnDestroy()
    {
        if (_volumes is not null) _volumes.VolumesChanged -= ApplyMusicVolume;
        Detach();
        _held.Clear();
    }
}
