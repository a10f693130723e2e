using Zembo.Engine.Core;
using Zembo.Game.App;

namespace Zembo.Game.PlayToEarn;

/// <summary>
/// The base of every play-to-earn panel: <see cref="Show"/> activates it, <see cref="Hide"/> keeps it
/// for later, <see cref="Close"/> destroys it. Its fields are wired by the panel's template.
/// </summary>
public abstract class NftPanel : Component, UIInterface
{
    public virtual void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public virtual void Close()
    {
        if (!SceneObject.IsDestroying) Destroy(SceneObject);
    }
}
