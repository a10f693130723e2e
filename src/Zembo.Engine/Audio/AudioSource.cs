/*
 * Plays one tracked clip through the shared AudioOutput.Backend and keeps its voice handle, where
 * -1 means no voice. Play stops the old voice before storing a new one, the volume and mute
 * setters pass changes on to a held voice, and disabling the component stops it; enabling it again
 * does not resume.
 */
using Zembo.Engine.Core;
using Zembo.Engine.Resources;

namespace Zembo.Engine.Audio;

/// <summary>A player on a scene object: one clip at a time, with volume, mute and loop.</summary>
public sealed class AudioSource : Component
{
    private int _voice = -1;
    private float _volume = 1;
    private bool _mute;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice >= 0) AudioOutput.Backend.SetVolume(_voice, EffectiveVolume);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice >= 0) AudioOutput.Backend.SetVolume(_voice, EffectiveVolume);
        }
    }

    public bool IsPlaying => _voice >= 0 && AudioOutput.Backend.IsPlaying(_voice);

    private float EffectiveVolume => _mute ? 0 : _volume;

    protected override void Awake()
    {
        // Awake runs inside AddComponent on an active object, so setting PlayOnAwake afterwards
        // has no effect there.
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        Stop();
        if (Clip != null) _voice = AudioOutput.Backend.Play(Clip, EffectiveVolume, Loop);
    }

    /// <summary>Plays a clip once beside whatever this source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1)
    {
        // The handle is dropped, so Stop, Volume and Mute cannot reach a one-shot already started.
        if (!_mute) AudioOutput.Backend.Play(clip, Math.Clamp(_volume * volumeScale, 0, 1), false);
    }

    public void Stop()
    {
        if (_voice < 0) return;
        AudioOutput.Backend.Stop(_voice);
        _voice = -1;
    }

    protected override void OnDisable() => Stop();
}
