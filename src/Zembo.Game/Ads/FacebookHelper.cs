using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Game.Ads;

/// <summary>Initialises the social-platform SDK when created at start-up.</summary>
public sealed class FacebookHelper : MonoSingleton<FacebookHelper>
{
    protected override void Awake()
    {
        base.Awake();
        Sdks.Social.Init();
    }
}
