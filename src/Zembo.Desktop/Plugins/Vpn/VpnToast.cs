using System.Numerics;
using Zembo.Desktop.Ui;
using Zembo.Engine.Core;

namespace Zembo.Desktop.Plugins.Vpn;

/// <summary>A short message near the bottom of the window that goes away by itself, like the phone's toast.</summary>
public sealed class VpnToast : Component
{
    public const string ObjectName = "VpnToast";

    /// <summary>Above everything, the VPN dialog included.</summary>
    public const int SortingOrder = 32000;

    private float _remaining;

    public string Message { get; private set; } = "";

    /// <summary>Shows <paramref name="message"/> for <paramref name="seconds"/> of real time; a newer toast replaces an older one. Main thread only.</summary>
    public static VpnToast Show(World world, string message, double seconds)
    {
        foreach (var old in world.Roots.Where(r => r.Name == ObjectName && !r.IsDestroying).ToArray()) old.Destroy();
        var root = UiBuilder.Canvas(world, ObjectName, SortingOrder, overrideSorting: true).SceneObject;
        root.KeepAcrossScenes = true;
        var width = Math.Clamp(80 + message.Length * 24, 360, 980);
        var panel = UiBuilder.Panel(root, "Panel", new Vector2(0, -700), new Vector2(width, 110), new Color(0.13f, 0.13f, 0.13f, 0.9f), 55, raycastTarget: false);
        UiBuilder.Caption(panel.SceneObject, "Text", message, 40, Color.White);
        var toast = root.AddComponent<VpnToast>();
        toast.Message = message;
        toast._remaining = (float)seconds;
        return toast;
    }

    // Real time, so a paused game still clears it.
    protected override void Update()
    {
        _remaining -= Time.UnscaledDeltaTime;
        if (_remaining <= 0 && !SceneObject.IsDestroying) SceneObject.Destroy();
    }
}
