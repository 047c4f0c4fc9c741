using Spotless.Engine;

namespace Spotless.Game.Flow;

/// <summary>
/// Starts the two outside SDKs when the start-up object is created. Nothing waits for them and no result is
/// used: the game plays the same whether they work or not.
/// </summary>
public sealed class SdkInit : Behaviour
{
    protected override void Awake()
    {
        Services.PublisherSdk.SetUp();
        var social = Services.SocialSdk;
        if (social.IsInitialized)
        {
            social.ActivateApp();
            return;
        }
        // Bound to the SDK itself, so the report still reaches it if this object is gone by then.
        social.Initialize(social.ActivateApp);
    }
}
