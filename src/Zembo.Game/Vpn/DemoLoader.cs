using Zembo.Engine.Core;
using Zembo.Engine.Resources;

namespace Zembo.Game.Vpn;

/// <summary>Puts the VPN test screen's template under its scene object when the scene loads.</summary>
public sealed class DemoLoader : Component
{
    public Template? screen;

    protected override void Awake() => screen?.Instantiate(SceneObject);
}
