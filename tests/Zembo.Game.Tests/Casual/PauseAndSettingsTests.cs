/*
 * Checks what stands still when play is paused, by button, by Esc or by a lost window focus, and
 * what starts again afterwards. Focus acts on two things separately: the music is muted and comes
 * back with the focus, while a pause stays until the player resumes. Settings are opened from the
 * pause panel, take effect at once and are written to a stored record of their own. The tests
 * compare live objects with what can be read back from the preferences.
 */
using Zembo.Engine.Json;
using Zembo.Engine.Platform;
using Zembo.Game.App;
using Zembo.Game.Casual;
using Zembo.Game.State;

namespace Zembo.Game.Tests.Casual;

/// <summary>The pause panel, the settings it opens, and what losing the window's focus does.</summary>
public sealed class PauseAndSettingsTests : CasualTest
{
    [Fact]
    public void Pause_holds_the_clock_the_line_and_the_interstitial_count_and_resume_lets_them_go_on()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 3);
        TouchOnce();
        Host.RunSeconds(2);

        Click(Game.Button_Pause!);
        Assert.True(Game.pauseUI!.ActiveSelf);
        // Both counts are noted right after the pause, as the values that twenty seconds of host
        // time may not change.
        var (clock, count) = (Game._time, GameControl.Instance.InterstitialCD);
        // The pointer stays down through the whole pause, so the line would show if it still
        // followed input.
        Host.PointerDown(new(0, 300));
        Host.RunSeconds(20);
        Host.PointerUp();

        Assert.Equal(clock, Game._time);
        Assert.Equal(count, GameControl.Instance.InterstitialCD);
        Assert.False(Finger.Follow!.ActiveSelf);

        Click(Game.Button_Resume!);
        Assert.False(Game.pauseUI.ActiveSelf);
        // Resuming has to put the time scale back to 1, or the world would stay frozen with the
        // panel gone.
        Assert.Equal(1f, Host.World.Time.TimeScale);
        Host.PointerDown(new(0, 300));
        Host.Step();
        Assert.True(Finger.Follow.ActiveSelf);
        Host.PointerUp();
        Host.RunSeconds(1);
        Assert.True(Game._time > clock);
    }

    [Fact]
    public void Pausing_writes_the_preferences_out()
    {
        using var folder = new Zembo.Testing.TempFolder();
        // The file store must be in place before the game opens, so that the save is made in the
        // temporary folder.
        Ports.UseFiles(folder.Path);
        OpenAndPlay(d => d.isFingerGuide = false, level: 3);
        // The save starts at 500 coins, so 507 is the sum to look for on disk.
        User.Instance.ChangeMoney(7);

        Click(Game.Button_Pause!);

        // A second FilePreferences reads the file itself; a value kept in memory without being
        // written out would not pass.
        var onDisk = new FilePreferences(Path.Combine(folder.Path, "prefs.json"));
        Assert.Equal(507, JsonMapper.FromJson<GameData>(onDisk.GetString(User.SaveKey))!.money);
    }

    [Fact]
    public void Losing_the_focus_pauses_play_and_holds_the_music_and_coming_back_brings_only_the_music()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 3);
        var music = Sound.Instance.Sources.Music;

        Host.World.SetFocus(false);
        Assert.True(Game.Paused);
        Assert.True(music.Mute);

        Host.World.SetFocus(true);
        Assert.False(music.Mute);
        // Getting the focus back doesn't resume: the player has to do that, so the clock can't run
        // before they are ready.
        Assert.True(Game.Paused);
    }

    [Fact]
    public void Losing_the_focus_under_a_video_leaves_the_clock_to_the_video()
    {
        // Without coins, and with a rewarded video ready, the click below starts the video. The
        // test doesn't end it, so it is still open when the focus goes.
        OpenAndPlay(d => { d.isFingerGuide = false; d.money = 0; }, level: 3);
        Ads.ReadyRewarded.Add(RewardedUnit);
        Click(Game.Button_AddLenght_AD!);

        Host.World.SetFocus(false);

        // The video already holds the clock, so the lost focus adds no pause that the player would
        // have to lift afterwards.
        Assert.False(Game.Paused);
        Assert.True(Sound.Instance.Sources.Music.Mute);
    }

    [Fact]
    public void Losing_the_focus_in_the_menu_holds_the_music_but_pauses_nothing()
    {
        Open();

        Host.World.SetFocus(false);

        Assert.False(Game.Paused);
        Assert.True(Sound.Instance.Sources.Music.Mute);
    }

    [Fact]
    public void Settings_switches_and_volume_are_stored_applied_and_come_back_at_the_next_start()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 3);
        Click(Game.Button_Pause!);
        Click(Game.Button_Settings!);
        var settings = UIRoot.Instance.FindUI<SettingsUI>()!;
        Assert.True(settings.SceneObject.ActiveSelf);
        // These are the defaults of a fresh record. Two volume steps of ten points each then lead
        // from 80% to 60%.
        Assert.Equal(("ON", "ON", "ON", "80%"), (settings.Text_Music!.Value, settings.Text_Sfx!.Value, settings.Text_Vibration!.Value, settings.Text_Volume!.Value));

        Click(settings.Button_Music!);
        Click(settings.Button_Vibration!);
        Click(settings.Button_VolumeDown!);
        Click(settings.Button_VolumeDown!);

        Assert.Equal(("OFF", "ON", "OFF", "60%"), (settings.Text_Music.Value, settings.Text_Sfx.Value, settings.Text_Vibration.Value, settings.Text_Volume.Value));
        // An OFF switch is grey all through, its lip too; an ON one keeps its green lip.
        static bool Greenish(Zembo.Engine.Core.Color c) => c.G > c.R + 0.2f && c.G > c.B + 0.1f;
        // Both the face of the switch and its target graphic are checked, as each has a colour of
        // its own.
        Assert.False(Greenish(settings.Button_Music!.GetComponent<Zembo.Engine.UI.Image>()!.Color));
        Assert.False(Greenish(settings.Button_Music.TargetGraphic!.Color));
        Assert.True(Greenish(settings.Button_Sfx!.GetComponent<Zembo.Engine.UI.Image>()!.Color));
        var (music, effects) = Sound.Instance.Sources;
        Assert.True(music.Mute);
        Assert.False(effects.Mute);
        Assert.Equal(0.6f, effects.Volume, 3);
        // Read from the preferences rather than from the live settings, to show that the changes
        // were stored.
        var stored = JsonMapper.FromJson<SettingsData>(Ports.Preferences.GetString(StoredRecord.KeyFor(PlayerSettings.KeySuffix)))!;
        Assert.Equal((false, true, false, 0.6f), (stored.music, stored.sfx, stored.vibration, stored.volume));

        // A new run reads them before the music starts.
        PlayerSettings.Instance.SceneObject.DestroyImmediate();
        // With both objects destroyed, the values after StartGame have to come from the stored
        // record and not from memory.
        Sound.Instance.SceneObject.DestroyImmediate();
        GameControl.Instance.StartGame();
        Assert.True(Sound.Instance.Sources.Music.Mute);
        Assert.Equal(0.6f, Sound.Instance.volume, 3);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_vibration_switch_decides_whether_a_bubble_vibrates(bool vibration, int vibrations)
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 2);
        PlayerSettings.Instance.Change(d => d.vibration = vibration);
        WaitForPopIn();
        // Earlier calls are counted first, so the check sees what this one tap adds.
        var before = VibrationPlugin.Calls.Count();

        Tap(WorldOf(Piece(0)));

        // The coin proves that the bubble popped; without it, zero vibrations could simply mean
        // that the tap missed.
        Assert.Equal(501, Data.money);
        Assert.Equal(vibrations, VibrationPlugin.Calls.Count() - before);
    }

    [Fact]
    public void Esc_closes_the_settings_panel_first_and_then_resumes()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 3);
        Click(Game.Button_Pause!);
        Click(Game.Button_Settings!);

        // One press closes one layer: the settings go, and the pause beneath them must still hold.
        Host.PressKey(Zembo.Engine.Core.Key.Escape);
        Assert.False(UIRoot.Instance.FindUI<SettingsUI>()!.SceneObject.ActiveSelf);
        Assert.True(Game.Paused);

        Host.PressKey(Zembo.Engine.Core.Key.Escape);
        Assert.False(Game.Paused);
    }
}
