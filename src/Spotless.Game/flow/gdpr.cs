using Spotless.Engine;

namespace Spotless.Game.Flow;

#pragma warning disable CS8981 // the component's name is part of the authored level data
/// <summary>
/// Shows the privacy consent dialog at start-up until the player has closed it once; closing it is the
/// acceptance. Until then every start shows it again, also after the app was quit with the dialog open.
/// </summary>
public sealed class gdpr : Behaviour
#pragma warning restore CS8981
{
    public const string DefaultPolicyAddress = "https://spotless.example/privacypolicy.html?name=Dunmoor3D";

    /// <summary>The privacy-policy address handed to the dialog (an address, despite the name).</summary>
    public string policyKey = DefaultPolicyAddress;

    protected override void Start()
    {
        if (Prefs.GetInt(SavedProgress.Policy) != 0) return;
        var dialog = Services.ConsentDialog;
        dialog.CreateTermsOfServiceDialog();
        dialog.SetTermsOfServiceLink(policyKey);
        dialog.Show(Accept);
    }

    /// <summary>The dialog was closed: never show it again.</summary>
    public void Accept() => Prefs.SetInt(SavedProgress.Policy, 1);
}
