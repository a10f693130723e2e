/*
 * Shows a dialog on its own canvas and hands the user's choice to two callbacks. Show builds the
 * pieces and ties the buttons to Accept and Close; Accept runs the connect callback and then goes
 * through Close, as OnBack does directly, so closing has a single path.
 */
using System.Numerics;
using Zembo.Desktop.Ui;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Plugins.Vpn;

/// <summary>The plug-in's own dialog: offers to connect the VPN; either button, or Esc, closes it.</summary>
public sealed class VpnDialog : Component, IBackHandler
{
    public const string ObjectName = "VpnDialog";

    /// <summary>Above the game's canvases and the ad simulator's, below the toast.</summary>
    public const int SortingOrder = 31000;

    private Action? _onConnect;
    private Action? _onClosed;

    /// <summary>Shows the dialog; <paramref name="onConnect"/> runs when the user accepts, <paramref name="onClosed"/> once it closes either way. Main thread only.</summary>
    public static VpnDialog Show(World world, Action onConnect, Action onClosed)
    {
        var root = UiBuilder.Canvas(world, ObjectName, SortingOrder, overrideSorting: true).SceneObject;
        root.KeepAcrossScenes = true;
        var dialog = root.AddComponent<VpnDialog>();
        // Set after AddComponent, which creates the component without arguments; hence the
        // nullable fields.
        dialog._onConnect = onConnect;
        dialog._onClosed = onClosed;
        UiBuilder.Panel(root, "Dim", Vector2.Zero, UiBuilder.CanvasSize, new Color(0, 0, 0, 0.6f));
        var panel = UiBuilder.Panel(root, "Panel", Vector2.Zero, new Vector2(860, 560), Color.White, 32).SceneObject;
        var title = UiBuilder.Place(panel, "Title", new Vector2(0, 190), new Vector2(760, 100));
        UiBuilder.Caption(title, "Text", "VPN", 60, new Color(0.1f, 0.12f, 0.16f, 1));
        var message = UiBuilder.Place(panel, "Message", new Vector2(0, 40), new Vector2(760, 180));
        UiBuilder.Caption(message, "Text", "Connect through the VPN for a steadier connection?", 40, new Color(0.25f, 0.28f, 0.33f, 1));
        ActionButton(panel, "Connect", new Vector2(-190, -180), new Color(0.18f, 0.5f, 0.93f, 1), dialog.Accept);
        ActionButton(panel, "Later", new Vector2(190, -180), new Color(0.55f, 0.58f, 0.62f, 1), dialog.Close);
        return dialog;
    }

    /// <summary>
    /// Read from the scene object instead of a flag of its own, so destruction from elsewhere also
    /// counts as closed.
    /// </summary>
    public bool IsOpen => !SceneObject.IsDestroying;

    public void Accept()
    {
        if (!IsOpen) return;
        // Runs before Close so that, with the tunnel's callbacks, the start is queued on the
        // service thread ahead of the listener's onDismiss.
        _onConnect?.Invoke();
        Close();
    }

    public void OnBack() => Close();

    private static void ActionButton(SceneObject panel, string caption, Vector2 at, Color color, Action onClick)
    {
        var face = UiBuilder.Panel(panel, caption, at, new Vector2(340, 120), color, 30);
        UiBuilder.Button(face.SceneObject, face, onClick);
        UiBuilder.Caption(face.SceneObject, "Text", caption, 44, Color.White);
    }

    public void Close()
    {
        if (!IsOpen) return;
        // Destroying comes first so that IsOpen is already false when the callback runs, and a
        // nested Close does nothing.
        SceneObject.Destroy();
        _onClosed?.Invoke();
    }
}
