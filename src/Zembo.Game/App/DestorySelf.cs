using Zembo.Engine.Core;

namespace Zembo.Game.App;

/// <summary>Removes a short-lived object (a pop effect, a floating number) two seconds after each enabling.</summary>
public sealed class DestorySelf : Component
{
    public const float Lifetime = 2f;

    protected override void OnEnable() => StartRoutine(DestroyLater());

    private IEnumerator<Wait> DestroyLater()
    {
        yield return Wait.Seconds(Lifetime);
        Destroy(SceneObject);
    }
}
