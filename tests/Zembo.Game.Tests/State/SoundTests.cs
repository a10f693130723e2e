/*
 * Tests the Sound service by swapping the audio output for a recorder and looking at the voices it
 * was asked for. The constructor installs the recorder before a test touches Sound.Instance, and
 * Dispose puts the earlier backend back. Calls on Sound pass through its two audio sources to the
 * recorder, where a voice number is an index into a list that only grows. The last test leaves the
 * recorder aside and inspects the loaded clips themselves.
 */
using Zembo.Engine.Audio;
using Zembo.Engine.Resources;
using Zembo.Game.State;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.State;

/// <summary>An audio device that remembers every voice it was asked to play.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>
    /// Clip and loop flag are fixed when the voice starts; volume and playing state change later
    /// through the backend calls.
    /// </summary>
    public sealed record Voice(string Clip, bool Loop)
    {
        public float Volume { get; set; }
        /// <summary>
        /// Stays true until Stop is called, as a recorded clip does not run out by itself.
        /// </summary>
        public bool Playing { get; set; } = true;
    }

    public readonly List<Voice> Voices = [];

    public int Play(AudioClip clip, float volume, bool loop)
    {
        Voices.Add(new Voice(clip.Name, loop) { Volume = volume });
        // The index of the voice just added, so the first is 0. Voices are not removed, which
        // keeps earlier numbers valid.
        return Voices.Count - 1;
    }

    public void Stop(int voice) => Voices[voice].Playing = false;

    public void SetVolume(int voice, float volume) => Voices[voice].Volume = volume;

    public bool IsPlaying(int voice) => Voices[voice].Playing;
}

public sealed class SoundTests : GameTest
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this holds the backend from before
    /// any of the test set-up.
    /// </summary>
    private readonly IAudioBackend _previous = AudioOutput.Backend;
    private readonly RecordingAudioBackend _device = new();

    public SoundTests()
    {
        AudioOutput.Backend = _device;
    }

    public override void Dispose()
    {
        AudioOutput.Backend = _previous;
        base.Dispose();
    }

    [Fact]
    public void Creation_adds_a_looping_music_source_then_a_one_shot_source()
    {
        var sound = Sound.Instance;
        var sources = new List<AudioSource>();
        sound.SceneObject.GetComponents(sources);

        Assert.Equal(2, sources.Count);
        // The order matters here: the music source is the first component and the one-shot source
        // the second.
        Assert.Same(sound.Sources.Music, sources[0]);
        Assert.True(sources[0].Loop);
        Assert.False(sources[1].Loop);
    }

    [Fact]
    public void SetBGM_loops_the_clip_from_the_start_and_a_new_one_replaces_it()
    {
        Sound.Instance.SetBGM(SoundClips.Music);
        // The same clip again is no no-op: the first voice stops and a second one starts from the
        // beginning.
        Sound.Instance.SetBGM(SoundClips.Music);

        Assert.Equal(2, _device.Voices.Count);
        Assert.All(_device.Voices, v => Assert.True(v.Loop));
        Assert.False(_device.Voices[0].Playing);
        Assert.True(_device.Voices[1].Playing);
    }

    [Fact]
    public void Effects_overlap_and_are_scaled_by_their_volume_and_the_listener_volume()
    {
        Sound.Instance.volume = 0.5f;
        Sound.Instance.PlaySound(SoundClips.Bubble, 0.8f);
        Sound.Instance.PlaySound(SoundClips.Bomb, 1f);

        Assert.Equal([SoundClips.Bubble, SoundClips.Bomb], _device.Voices.Select(v => v.Clip));
        // Effect volume times listener volume: 0.8 x 0.5 = 0.4, and below 1 x 0.5 = 0.5.
        Assert.Equal(0.4f, _device.Voices[0].Volume, 4);
        Assert.Equal(0.5f, _device.Voices[1].Volume, 4);
        Assert.All(_device.Voices, v => Assert.False(v.Loop));
    }

    [Fact]
    public void Mute_silences_playing_music_at_once_and_stops_new_effects_until_unmuted()
    {
        var sound = Sound.Instance;
        sound.SetBGM(SoundClips.Music);
        sound.mute = true;

        Assert.True(sound.mute);
        // Muting turns the music's voice down to 0 and does not stop it, so unmuting can bring the
        // same voice back.
        Assert.Equal(0, _device.Voices[0].Volume);
        sound.PlaySound(SoundClips.Click, 1);
        // Still one voice: the muted effect was never started, so it cannot become audible on
        // unmuting.
        Assert.Single(_device.Voices);

        sound.mute = false;
        Assert.Equal(1, _device.Voices[0].Volume);
        sound.PlaySound(SoundClips.Click, 1);
        Assert.Equal(2, _device.Voices.Count);
    }

    [Fact]
    public void Mute_is_forgotten_when_the_app_starts_again()
    {
        Sound.Instance.mute = true;
        // Destroying the object and resetting the singletons stands for an app restart; the next
        // Sound.Instance is a new one.
        Sound.Instance.SceneObject.DestroyImmediate();
        ResetSingletons();
        Assert.False(Sound.Instance.mute);
        Assert.False(Sound.Instance.Sources.Effects.Mute);
    }

    /// <summary>
    /// Values are clamped to the range 0 to 1, so -1 becomes 0 and 3 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    public void Volume_is_the_global_listener_volume_and_playing_music_follows_it(float set, float expected)
    {
        Sound.Instance.SetBGM(SoundClips.Music);
        Sound.Instance.volume = set;

        Assert.Equal(expected, AudioListener.volume);
        Assert.Equal(expected, Sound.Instance.volume);
        Assert.Equal(expected, _device.Voices[0].Volume);
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_leaves_the_music_alone()
    {
        Sound.Instance.SetBGM(SoundClips.Music);
        Sound.Instance.PlaySound("Audio/NoSuchClip", 1);
        Sound.Instance.SetBGM("Audio/NoSuchClip");

        // Neither call with the unknown path reached the device, and the failed SetBGM did not
        // stop the current music first.
        Assert.Single(_device.Voices);
        Assert.True(_device.Voices[0].Playing);
    }

    [Theory]
    [InlineData(SoundClips.Click)]
    [InlineData(SoundClips.Bubble)]
    [InlineData(SoundClips.Bomb)]
    [InlineData(SoundClips.Upgrade)]
    [InlineData(SoundClips.Music)]
    public void The_shipped_clips_are_short_mono_sounds(string path)
    {
        var clip = Host.World.Resources.Load<AudioClip>(path);
        Assert.NotNull(clip);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, 0.02f, 5f);
        // At least one sample must be clearly above silence, which a clip of zeros would fail.
        Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 1000);
    }
}
