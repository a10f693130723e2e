using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Plugins.Vpn;

/// <summary>The plug-in's own dialog: offers to connect the VPN; either button, or Esc, closes it.</summary>
public sealed class VpnDialog : Component, IBackHandler
{
    public const string ObjectName = "VpnDialog";

    private Action? _onConnect;
    private Action? _onClosed;

    /// <summary>Shows the dialog; <paramref name="onConnect"/> runs when the user accepts, <paramref name="onClosed"/> once it closes either way. Main thread only.</summary>
    public static VpnDialog Show(World world, Action onConnect, Action onClosed)
    {
        var root = VpnOverlay.Canvas(world, ObjectName, VpnOverlay.DialogSortingOrder);
        var dialog = root.AddComponent<VpnDialog>();
        dialog._onConnect = onConnect;
        dialog._onClosed = onClosed;
        VpnOverlay.Box(root, "Dim", Vector2.Zero, new Vector2(1080, 1920), new Color(0, 0, 0, 0.6f), 0, blocksInput: true);
        var panel = VpnOverlay.Box(root, "Panel", Vector2.Zero, new Vector2(860, 560), Color.White, 32, blocksInput: true).SceneObject;
        var title = VpnOverlay.Box(panel, "Title", new Vector2(0, 190), new Vector2(760, 100), Color.Clear, 0);
        VpnOverlay.Label(title.SceneObject, "Text", "VPN", 60, new Color(0.1f, 0.12f, 0.16f, 1));
        var message = VpnOverlay.Box(panel, "Message", new Vector2(0, 40), new Vector2(760, 180), Color.Clear, 0);
        VpnOverlay.Label(message.SceneObject, "Text", "Connect through the VPN for a steadier connection?", 40, new Color(0.25f, 0.28f, 0.33f, 1));
        VpnOverlay.Button(panel, "Connect", "Connect", new Vector2(-190, -180), new Color(0.18f, 0.5f, 0.93f, 1), dialog.Accept);
        VpnOverlay.Button(panel, "Later", "Later", new Vector2(190, -180), new Color(0.55f, 0.58f, 0.62f, 1), dialog.Close);
        return dialog;
    }

    public bool IsOpen => !SceneObject.IsDestroying;

    public void Accept()
    {
        if (!IsOpen) return;
        _onConnect?.Invoke();
        Close();
    }

    public void OnBack() => Close();

    public void Close()
    {
        if (!IsOpen) return;
        SceneObject.Destroy();
        _onClosed?.Invoke();
    }
}
