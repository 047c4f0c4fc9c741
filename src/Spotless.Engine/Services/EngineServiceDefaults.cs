namespace Spotless.Engine;

/// <summary>
/// What a world gets for a service nobody registered: the quiet desktop stand-ins. Registered once, before
/// the first registry is used, so every world (and every test) can resolve every service.
/// </summary>
internal static class EngineServiceDefaults
{
    /// <summary>The seed of the default random source: headless runs repeat exactly unless the desktop reseeds.</summary>
    public const ulong DefaultSeed = 20261223;

    public static void Register()
    {
        ServiceRegistry.SetDefault<IHaptics>(() => new DesktopHaptics());
        ServiceRegistry.SetDefault<IPublisherSdk>(r => new OfflinePublisherSdk(r.Log));
        ServiceRegistry.SetDefault<ISocialSdk>(r => new OfflineSocialSdk(r.Log));
        ServiceRegistry.SetDefault<IConsentDialog>(r => new PanelConsentDialog(r.Log));
        ServiceRegistry.SetDefault<IRandom>(() => new SeededRandom(DefaultSeed));
        ServiceRegistry.SetDefault<ISceneCapture>(() => new NoSceneCapture());
        ServiceRegistry.SetDefault<AudioService>(() => new SilentAudio());
        ServiceRegistry.SetDefault<PlayerSettings>(() => new PlayerSettings());
    }
}
