/*
 * Checks how services are looked up: a registered service is returned as it is, and otherwise the
 * registry makes a desktop default and keeps it for later calls. ResolveDefaults creates the
 * missing ones ahead of play. The last tests go through the static facades, which reach the
 * registry of the current world, so they need a live GameHost.
 */
using Spotless.Engine;

namespace Spotless.Engine.Tests.Services;

public class ServiceRegistryTests
{
    [Theory]
    [InlineData(typeof(IHaptics), typeof(DesktopHaptics))]
    [InlineData(typeof(IPublisherSdk), typeof(OfflinePublisherSdk))]
    [InlineData(typeof(ISocialSdk), typeof(OfflineSocialSdk))]
    [InlineData(typeof(IConsentDialog), typeof(PanelConsentDialog))]
    [InlineData(typeof(IRandom), typeof(SeededRandom))]
    public void An_unregistered_service_resolves_to_its_desktop_default(Type service, Type expected)
    {
        var registry = new ServiceRegistry();
        // The service type is known only at run time here, so the generic Get has to be closed
        // over it by reflection.
        var get = typeof(ServiceRegistry).GetMethod(nameof(ServiceRegistry.Get))!.MakeGenericMethod(service);
        var first = get.Invoke(registry, null);
        Assert.IsType(expected, first);
        Assert.Same(first, get.Invoke(registry, null));
    }

    [Fact]
    public void Defaults_are_made_per_registry_and_a_registered_service_wins()
    {
        var a = new ServiceRegistry();
        var b = new ServiceRegistry();
        Assert.NotSame(a.Get<IConsentDialog>(), b.Get<IConsentDialog>());

        var fake = new RecordingHaptics();
        a.Set<IHaptics>(fake);
        Assert.Same(fake, a.Get<IHaptics>());
        Assert.IsType<DesktopHaptics>(b.Get<IHaptics>());
    }

    [Fact]
    public void Defaults_resolved_at_load_keep_registered_services_and_cost_nothing_at_first_use()
    {
        var registry = new ServiceRegistry();
        var fake = new RecordingHaptics();
        registry.Set<IHaptics>(fake);

        registry.ResolveDefaults();

        Assert.Same(fake, registry.Get<IHaptics>());
        // Nothing but the two Get calls may stand between the two readings, since any other
        // allocation on this thread would break the exact 0. The type checks therefore come after
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var random = registry.Get<IRandom>();   // the first haptic pulse or random number of a level, mid-play
        var consent = registry.Get<IConsentDialog>();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.IsType<SeededRandom>(random);
        Assert.IsType<PanelConsentDialog>(consent);

        // A service set after the load still replaces its default.
        var other = new SeededRandom(7);
        registry.Set<IRandom>(other);
        Assert.Same(other, registry.Get<IRandom>());
    }

    [Fact]
    public void Defaults_log_into_the_worlds_log()
    {
        using var host = new GameHost();
        // SetUp runs on the default publisher, which was given the world's log and writes its
        // message there.
        Engine.Services.PublisherSdk.SetUp();
        Assert.Contains(host.World.Log.Recent, l => l.Text.Contains("Publisher SDK"));
    }

    [Fact]
    public void Haptics_facade_sends_each_strength_to_the_current_worlds_service()
    {
        using var host = new GameHost();
        var fake = new RecordingHaptics();
        // Registered on the host's own world, because the Haptics facade looks the service up
        // there.
        host.World.Services.Set<IHaptics>(fake);
        Haptics.Heavy();
        Haptics.Light();
        Haptics.Medium();
        Assert.Equal([HapticPulse.Heavy, HapticPulse.Light, HapticPulse.Medium], fake.Pulses);
    }

    [Fact]
    public void Desktop_haptics_forward_to_the_rumble_callback_only_once_one_is_attached()
    {
        var haptics = new DesktopHaptics();
        haptics.Pulse(HapticPulse.Heavy); // nothing attached: must not throw
        var got = new List<HapticPulse>();
        // Pulses sent before this point are dropped and not queued, so the Heavy one does not
        // appear in the result.
        haptics.Rumble = got.Add;
        haptics.Pulse(HapticPulse.Medium);
        Assert.Equal([HapticPulse.Medium], got);
    }
}
