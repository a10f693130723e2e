using Raylib_cs;
using Zembo.Engine.Audio;
using Zembo.Engine.Platform;
using Zembo.Engine.Resources;
using RaySound = Raylib_cs.Sound;

namespace Zembo.Desktop.Platform;

/// <summary>
/// Plays clips through raylib's audio device. Each clip is uploaded once; every voice is an alias of
/// it so the same clip can overlap itself. Raylib sounds do not loop, so <see cref="Update"/> restarts
/// looping voices and frees finished ones once per frame.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<RaySound> _clips = [];
    private readonly List<int> _finished = [];
    private int _next;

    private sealed class Voice(RaySound sound, bool loop)
    {
        public RaySound Sound = sound;
        public bool Loop = loop;
    }

    /// <summary>Opens the audio device; null (after a log line) when the machine has none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        // The probe stays quiet: raylib's and ALSA's complaints are replaced by the one line below.
        var silenced = AlsaMessages.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (silenced) AlsaMessages.Restore();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Warning("No audio device is available; the game runs silent");
        return null;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (clip.Samples.Length == 0) return -1;
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        var id = ++_next;
        _voices[id] = new Voice(alias, loop);
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, volume);
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    /// <summary>Restarts looping voices that reached their end and frees the others.</summary>
    public void Update()
    {
        foreach (var (id, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var s in _clips) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private unsafe RaySound SoundOf(AudioClip clip)
    {
        if (clip.PlayerHandle is RaySound cached) return cached;
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // LoadSoundFromWave copies the samples into the device's buffer.
            var sound = Raylib.LoadSoundFromWave(wave);
            clip.PlayerHandle = sound;
            _clips.Add(sound);
            return sound;
        }
    }
}
