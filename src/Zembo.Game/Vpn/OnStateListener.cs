using Zembo.Engine.Bridge;

namespace Common;

/// <summary>The plug-in's state listener interface; the plug-in calls it on its own threads. Both calls do nothing here.</summary>
public class OnStateListener() : PluginProxy("OnStateListener")
{
    public virtual void onChanged(int state) { }

    public virtual void onPermissionChanged(bool accept) { }
}
