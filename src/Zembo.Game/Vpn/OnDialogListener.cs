using Common;
using Zembo.Engine.Bridge;

namespace Zembo.Game.Vpn;

/// <summary>Told by the plug-in, on its own thread, that its dialog closed; the dismiss action runs on the main thread.</summary>
public class OnDialogListener() : PluginProxy("OnDialogListener")
{
    public Action? onDismissAction;

    public virtual void onDismiss()
    {
        Loom.QueueOnMainThread(() => onDismissAction?.Invoke());
    }
}
