/*
 * Covers three components that act when the app starts: the consent dialog gdpr, SdkInit and the
 * persistent Intro. FlowWorld records calls to the consent, publisher and social services in
 * order, and the tests compare that list with the expected sequence. The consent dialog needs a
 * tick after its component is added, while SdkInit makes its calls as soon as it is added.
 */
using Spotless.Engine;
using Spotless.Game.Flow;

namespace Spotless.Game.Tests.Flow;

public class StartupTests
{
    private static gdpr StartConsent(FlowWorld w)
    {
        var c = SceneObject.Create("Consent").AddComponent<gdpr>();
        w.Tick();
        return c;
    }

    [Fact]
    public void A_fresh_install_shows_the_dialog_with_the_policy_address_and_closing_it_stores_the_acceptance_for_good()
    {
        var prefs = new MemoryKeyValueStore();
        // Two worlds over one store play the part of two runs of the app; the first is disposed
        // before the second starts.
        using (var w = new FlowWorld(prefs: prefs))
        {
            StartConsent(w);
            Assert.Equal(["consent.Create", "consent.SetLink " + gdpr.DefaultPolicyAddress, "consent.Show"], w.Calls);
            // Showing the dialog stores nothing; the key appears when it is closed.
            Assert.False(prefs.HasKey("Policy"));
            w.Consent.Close();
            Assert.Equal(1, prefs.GetInt("Policy"));
        }
        using (var again = new FlowWorld(prefs: prefs))
        {
            StartConsent(again);
            Assert.Empty(again.Calls);
        }
    }

    [Fact]
    public void Quitting_with_the_dialog_open_shows_it_again_at_the_next_start()
    {
        var prefs = new MemoryKeyValueStore();
        // Disposing the world without calling Close stands for quitting with the dialog open.
        using (var w = new FlowWorld(prefs: prefs)) StartConsent(w);
        Assert.False(prefs.HasKey("Policy"));
        using var next = new FlowWorld(prefs: prefs);
        StartConsent(next);
        Assert.Contains("consent.Show", next.Calls);
    }

    [Fact]
    public void The_authored_policy_address_is_the_one_handed_to_the_dialog()
    {
        using var w = new FlowWorld();
        var c = SceneObject.Create("Consent").AddComponent<gdpr>();
        // Set between adding the component and the first tick, which is when the address is read.
        c.policyKey = "https://example.org/p.html?name=x";
        w.Tick();
        Assert.Equal("https://example.org/p.html?name=x", w.Consent.Link);
    }

    [Theory]
    [InlineData(true, new[] { "publisher.SetUp", "social.IsInitialized", "social.ActivateApp" })]
    [InlineData(false, new[] { "publisher.SetUp", "social.IsInitialized", "social.Initialize" })]
    public void Sdk_start_up_reports_activation_at_once_only_when_the_social_sdk_is_ready(bool initialized, string[] expected)
    {
        using var w = new FlowWorld(socialInitialized: initialized);
        SceneObject.Create("Start-up").AddComponent<SdkInit>();
        Assert.Equal(expected, w.Calls);
        if (initialized) return;
        // Completing the initialization is what triggers the activation in this case; the checks
        // below want it last in the list and present once.
        w.Social.CompleteInitialization();
        Assert.Equal("social.ActivateApp", w.Calls[^1]);
        Assert.Single(w.Calls, c => c == "social.ActivateApp");
    }

    [Fact]
    public void The_first_start_up_object_survives_level_loads_and_later_copies_destroy_themselves()
    {
        var content = new CodeContent()
            .AddScene("first", root => root.AddComponent<Intro>())
            .AddScene("second", root => root.AddComponent<Intro>());
        using var w = new FlowWorld(content);
        w.Host.LoadScene(0);
        var first = Intro.instance;
        Assert.True(first.Alive());
        w.Tick();
        Scenes.Load(1);
        // The first tick carries out the load at the end of its frame, and the second runs the new
        // scene's first frame. By then the copy in that scene must have removed itself.
        w.Tick(2);
        Assert.Same(first, Intro.instance);
        Assert.True(first.Alive());
        Assert.Single(Objects.FindAll<Intro>());
        Assert.Equal(1, Scenes.ActiveIndex);
    }
}
