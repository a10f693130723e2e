namespace Zembo.Game.State;

/// <summary>
/// The device's plain vibration of fixed length, for platforms without the phone's vibrator service.
/// The host installs what it means there (the desktop shakes its window); none installed does nothing.
/// </summary>
public static class Handheld
{
    public static Action? Device { get; set; }

    public static void Vibrate() => Device?.Invoke();
}
