using Zembo.Engine.Core;
using Zembo.Game.App;

namespace Zembo.Game.PlayToEarn;

/// <summary>
/// The usual panel of the play-to-earn screens: <see cref="Show"/> activates it, <see cref="Hide"/>
/// keeps it for later, <see cref="Close"/> destroys it.
/// </summary>
public abstract class NftPanel : Component, UIInterface
{
    public virtual void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public void Close()
    {
        if (!SceneObject.IsDestroying) Destroy(SceneObject);
    }
}
