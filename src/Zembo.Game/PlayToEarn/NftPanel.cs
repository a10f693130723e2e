using Zembo.Engine.Core;
using Zembo.Game.App;

namespace Zembo.Game.PlayToEarn;

/// <summary>
/// The base of every play-to-earn panel: <see cref="Show"/> activates it, <see cref="Hide"/> keeps it
/// for later, <see cref="Close"/> destroys it. Its fields are wired by the panel's template.
/// </summary>
public abstract class NftPanel : Component, UIInterface
{
    public virtual void Show()
    {
        // A panel shown again while open (a reused message, a question asked anew) changes under the pointer
        // like a new one, so its buttons arm again; a panel that appears arms them by enabling them.
        var rearm = SceneObject.ActiveInHierarchy;
        SceneObject.SetActive(true);
        if (!rearm) return;
        foreach (var button in SceneObject.GetComponentsInChildren<Zembo.Engine.UI.Button>()) button.Arm();
    }

    /// <summary>
    /// Reads the panel's figures from the server again: the server is back after being unreachable, or money moved.
    /// A panel that shows no server figures does nothing.
    /// </summary>
    public virtual void Reload() { }

    public void Hide() => SceneObject.SetActive(false);

    public virtual void Close()
    {
        if (!SceneObject.IsDestroying) Destroy(SceneObject);
    }
}
