using Zembo.Engine.Core;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

/// <summary>
/// The root of a level template. Each time the level is enabled its pieces take the current bubble
/// value and appear one after another, 0.1 s apart.
/// </summary>
public sealed class LevelInfo : Component
{
    public int Stage;
    public int Num;
    public float LineLenght;

    private const float PopInterval = 0.1f;

    protected override void OnEnable()
    {
        var value = User.Instance.Data.BubbleCoinLevel;
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.SetActive(false);
            var bubble = child.GetComponent<Bubble>()
                ?? throw new InvalidOperationException($"level '{SceneObject.Name}': child '{child.Name}' has no Bubble");
            bubble.SetValue(bubble.bubbleType == BubbleType.Bomb ? value + 10 : value);
        }
        StartRoutine(PopIn());
    }

    private IEnumerator<Wait> PopIn()
    {
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (i > 0) yield return Wait.Seconds(PopInterval);
            if (i < children.Count) children[i].SetActive(true);
        }
    }
}
