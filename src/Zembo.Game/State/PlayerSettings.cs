using Zembo.Game.App;

namespace Zembo.Game.State;

/// <summary>
/// Owns the settings record, stores every change at once and applies it to the sound service; the
/// vibration switch is read where the game vibrates.
/// </summary>
public sealed class PlayerSettings : MonoSingleton<PlayerSettings>
{
    public const string KeySuffix = "_SETTINGS";

    /// <summary>Steps of the volume control.</summary>
    public const float VolumeStep = 0.1f;

    private SettingsData _data = new();

    public SettingsData Data => _data;

    protected override void Awake()
    {
        base.Awake();
        _data = StoredRecord.Load<SettingsData>(KeySuffix);
        _data.volume = Math.Clamp(float.IsFinite(_data.volume) ? _data.volume : 0.8f, 0, 1);
    }

    public void save() => StoredRecord.Save(KeySuffix, _data);

    /// <summary>Hands the current choices to the sound service.</summary>
    public void Apply()
    {
        var sound = Sound.Instance;
        sound.volume = _data.volume;
        sound.MusicMuted = !_data.music;
        sound.EffectsMuted = !_data.sfx;
    }

    public void Change(Action<SettingsData> change)
    {
        change(_data);
        _data.volume = MathF.Round(Math.Clamp(_data.volume, 0, 1), 2);
        save();
        Apply();
    }

    /// <summary>The click vibration of a touched bubble or bomb, unless the player switched vibration off.</summary>
    public static void VibrateClick()
    {
        if (Instance.Data.vibration) VibrationHelper.VibrateClick(100);
    }
}
