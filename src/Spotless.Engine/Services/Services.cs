/*
 * Looks each service up in the current world's registry on every read and caches nothing here, so
 * a service replaced with Set is seen at the next access.
 */
namespace Spotless.Engine;

/// <summary>The current world's outside services, as game code reaches them.</summary>
public static class Services
{
    private static ServiceRegistry R => GameWorld.Require().Services;
    /// <summary>
    /// The first read may create and store the registered default; with neither a service nor a
    /// default, Get throws InvalidOperationException.
    /// </summary>
    public static IHaptics Haptics => R.Get<IHaptics>();
    public static IPublisherSdk PublisherSdk => R.Get<IPublisherSdk>();
    public static ISocialSdk SocialSdk => R.Get<ISocialSdk>();
    public static IConsentDialog ConsentDialog => R.Get<IConsentDialog>();
    public static IRandom Random => R.Get<IRandom>();
    public static AudioService Audio => R.Get<AudioService>();
    public static PlayerSettings Settings => R.Get<PlayerSettings>();
}
