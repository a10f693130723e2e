namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>A step of wallet onboarding: it carries the onboarding's completion on to the next step.</summary>
public abstract class NftOnboardingPanel : NftPanel
{
    /// <summary>The onboarding's completion: true once the player is logged in, false when it failed.</summary>
    public Action<bool>? Complete;

    /// <summary>Replaces this step with a new copy of the panel at <paramref name="path"/>.</summary>
    protected T MoveTo<T>(string path) where T : NftOnboardingPanel
    {
        var next = NftPanels.Load<T>(path);
        next.Complete = Complete;
        next.Show();
        Close();
        return next;
    }
}
