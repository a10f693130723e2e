using Zembo.Engine.Resources;

namespace Zembo.Engine.Audio;

/// <summary>
/// What plays sound: the desktop's audio device, or <see cref="SilentAudioBackend"/> where there is
/// none (headless runs, machines without a sound card). Voices are handles the backend hands out.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip; returns a voice handle, or -1 when nothing can play.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);
}

/// <summary>Plays nothing; every voice counts as finished at once unless it loops.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly HashSet<int> _looping = [];
    private int _next;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var v = ++_next;
        if (loop) _looping.Add(v);
        return v;
    }

    public void Stop(int voice) => _looping.Remove(voice);

    public void SetVolume(int voice, float volume) { }

    public bool IsPlaying(int voice) => _looping.Contains(voice);
}

/// <summary>The audio backend of this process; the desktop sets the real one at start.</summary>
public static class AudioOutput
{
    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();
}
