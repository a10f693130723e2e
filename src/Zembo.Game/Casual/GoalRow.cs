/*
 * Fills one row from a goal record each time Show is called; nothing refreshes it in between, so a
 * goal that changes needs another Show.
 */
using System.Globalization;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

/// <summary>One of today's goals on the menu: what it asks, how far the player is, its coins, and a tick once done.</summary>
public sealed class GoalRow : Component
{
    public Text? Text_Goal;
    public Text? Text_Count;
    public Text? Text_Reward;
    public Image? Image_Bar;
    public SceneObject? Tick;

    private static readonly Color DoneColor = Color.FromHex("#8FE3B0");
    private static readonly Color OpenColor = Color.White;

    public void Show(GoalData goal)
    {
        if (Text_Goal != null)
        {
            Text_Goal.Value = DailyGoals.Describe(goal);
            Text_Goal.Color = goal.done ? DoneColor : OpenColor;
        }
        if (Text_Count != null)
            Text_Count.Value = goal.done ? "DONE" : string.Create(CultureInfo.InvariantCulture, $"{goal.progress}/{goal.target}");
        if (Text_Reward != null) Text_Reward.Value = "+" + goal.reward.ToString(CultureInfo.InvariantCulture);
        // A target of zero or less counts as full, which also avoids dividing by zero. The float
        // cast keeps the fraction: 3 of 4 fills 0.75, where integer division would give 0.
        if (Image_Bar != null) Image_Bar.FillAmount = goal.target <= 0 ? 1 : Math.Clamp(goal.progress / (float)goal.target, 0, 1);
        Tick?.SetActive(goal.done);
    }
}
