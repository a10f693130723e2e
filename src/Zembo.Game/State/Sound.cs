using Zembo.Engine.Audio;
using Zembo.Engine.Platform;
using Zembo.Engine.Resources;
using Zembo.Game.App;

namespace Zembo.Game.State;

/// <summary>
/// Background music on a looping source and one-shot effects on a second one, with a mute switch
/// for both that lasts until the app quits.
/// </summary>
public sealed class Sound : MonoSingleton<Sound>
{
    private AudioSource _bgmSource = null!;
    private AudioSource _soundSource = null!;
    private bool _mute;
    private bool _musicMuted;
    private bool _effectsMuted;
    private bool _musicHeld;

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            FollowMutes();
        }
    }

    /// <summary>The player's music switch, on top of <see cref="mute"/>.</summary>
    public bool MusicMuted
    {
        get => _musicMuted;
        set { _musicMuted = value; FollowMutes(); }
    }

    /// <summary>The player's sound-effects switch, on top of <see cref="mute"/>.</summary>
    public bool EffectsMuted
    {
        get => _effectsMuted;
        set { _effectsMuted = value; FollowMutes(); }
    }

    /// <summary>Silences the music while the window is in the background, without touching the player's switches.</summary>
    public bool MusicHeld
    {
        get => _musicHeld;
        set { _musicHeld = value; FollowMutes(); }
    }

    private void FollowMutes()
    {
        _bgmSource.Mute = _mute || _musicMuted || _musicHeld;
        _soundSource.Mute = _mute || _effectsMuted;
    }

    /// <summary>The global listener volume, 0 to 1; not kept by this service.</summary>
    public float volume
    {
        get => AudioListener.volume;
        set
        {
            AudioListener.volume = value;
            FollowListener();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _bgmSource = AddComponent<AudioSource>();
        _bgmSource.Loop = true;
        _soundSource = AddComponent<AudioSource>();
        _soundSource.Loop = false;
        FollowListener();
    }

    /// <summary>Plays the clip at <paramref name="resourcesPath"/> once, scaled by <paramref name="volume"/>; effects may overlap.</summary>
    public void PlaySound(string resourcesPath, float volume)
    {
        var clip = LoadClip(resourcesPath);
        if (clip != null) _soundSource.PlayOneShot(clip, volume);
    }

    /// <summary>Makes the clip at <paramref name="bgmResourcesPath"/> the music and plays it from the start, looping.</summary>
    public void SetBGM(string bgmResourcesPath)
    {
        var clip = LoadClip(bgmResourcesPath);
        if (clip == null) return;
        _bgmSource.Clip = clip;
        _bgmSource.Play();
    }

    /// <summary>The looping music source and the one-shot effect source, in that order.</summary>
    internal (AudioSource Music, AudioSource Effects) Sources => (_bgmSource, _soundSource);

    private AudioClip? LoadClip(string path)
    {
        var clip = World.Resources.Load<AudioClip>(path);
        if (clip == null) Log.Warning($"no audio clip at '{path}'");
        return clip;
    }

    // The game's sound all plays through these two sources, so they carry the listener volume.
    private void FollowListener()
    {
        _bgmSource.Volume = AudioListener.volume;
        _soundSource.Volume = AudioListener.volume;
    }
}
