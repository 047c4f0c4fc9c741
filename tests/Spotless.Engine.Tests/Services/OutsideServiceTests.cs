using Spotless.Engine;

namespace Spotless.Engine.Tests.Services;

public class OutsideServiceTests
{
    [Fact]
    public void Panel_consent_dialog_calls_back_once_however_often_it_is_closed()
    {
        var log = new DebugLog();
        var dialog = new PanelConsentDialog(log);
        int closed = 0;
        dialog.CreateTermsOfServiceDialog();
        dialog.SetTermsOfServiceLink("https://example.org/privacypolicy.html?name=x");
        Assert.False(dialog.IsShowing);
        dialog.Show(() => closed++);

        Assert.True(dialog.IsShowing);
        Assert.Equal("https://example.org/privacypolicy.html?name=x", dialog.Link);
        Assert.Equal(0, closed);
        // The first Close runs the callback and uses it up; the second finds nothing to do.
        dialog.Close();
        dialog.Close();
        Assert.Equal(1, closed);
        Assert.False(dialog.IsShowing);
    }

    [Fact]
    public void Panel_consent_dialog_callback_may_show_the_dialog_again()
    {
        var dialog = new PanelConsentDialog(new DebugLog());
        var order = new List<string>();
        dialog.CreateTermsOfServiceDialog();
        // The callback shows the dialog again while Close is still running. Close must therefore
        // drop its old state before calling back, or it would wipe out the second Show.
        dialog.Show(() =>
        {
            order.Add("first");
            dialog.Show(() => order.Add("second"));
        });
        dialog.Close();
        Assert.True(dialog.IsShowing);
        dialog.Close();
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void Panel_consent_dialog_refuses_to_show_before_it_was_created()
    {
        var dialog = new PanelConsentDialog(new DebugLog());
        Assert.Throws<InvalidOperationException>(() => dialog.Show(() => { }));
    }

    [Fact]
    public void Offline_social_sdk_completes_initialisation_inside_the_call()
    {
        var sdk = new OfflineSocialSdk(new DebugLog());
        bool initialisedWhenCalledBack = false;
        Assert.False(sdk.IsInitialized);
        // The callback runs before Initialize returns and already sees IsInitialized as true, so
        // callers may use the SDK inside it.
        sdk.Initialize(() => initialisedWhenCalledBack = sdk.IsInitialized);
        Assert.True(initialisedWhenCalledBack);
    }

    [Fact]
    public void Recording_fakes_share_one_call_list_in_order()
    {
        var calls = new List<string>();
        IPublisherSdk publisher = new RecordingPublisherSdk(calls);
        var socialFake = new RecordingSocialSdk(calls);
        ISocialSdk social = socialFake;
        IConsentDialog consent = new RecordingConsentDialog(calls);

        publisher.SetUp();
        // Reading IsInitialized is itself recorded. The fake holds the callback until
        // CompleteInitialization, which is why social.ActivateApp appears after consent.Show in
        // the list.
        if (!social.IsInitialized) social.Initialize(social.ActivateApp);
        consent.CreateTermsOfServiceDialog();
        consent.SetTermsOfServiceLink("L");
        consent.Show(() => calls.Add("closed"));
        socialFake.CompleteInitialization();
        ((RecordingConsentDialog)consent).Close();

        Assert.Equal(
            ["publisher.SetUp", "social.IsInitialized", "social.Initialize", "consent.Create", "consent.SetLink L",
             "consent.Show", "social.ActivateApp", "closed"], calls);
    }
}
