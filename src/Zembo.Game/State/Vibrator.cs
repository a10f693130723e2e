using Zembo.Engine.Bridge;
using Zembo.Game.App;

namespace Zembo.Game.State;

/// <summary>Plain timed vibration through the phone's system vibrator service.</summary>
public sealed class Vibrator : MonoSingleton<Vibrator>
{
    private PluginObject? _vibrator;

    public void Vibrate(long milliseconds)
    {
        if (AppPlatform.IsAndroid)
        {
            if (_vibrator == null)
            {
                var activity = PlayerActivity.Current() ?? throw new PluginException("there is no current activity to ask for the vibrator");
                _vibrator = activity.Call<PluginObject>("getSystemService", "vibrator");
            }
            (_vibrator ?? throw new PluginException("the activity gave no vibrator service")).Call("vibrate", milliseconds);
        }
        else if (!AppPlatform.IsIOS)
        {
            // The duration is dropped here, since the hook takes no argument.
            Handheld.Vibrate();
        }
    }

    public void Vibrate(Vibration vibration) => Vibrate((long)vibration);
}
