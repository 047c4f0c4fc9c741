using Spotless.Engine;

namespace Spotless.Game.Flow;

/// <summary>
/// Puts the engine's in-game consent dialog on the screen: an authored panel that shows while the dialog is
/// open, with the policy address in a label, and a close button bound to <see cref="Close"/>. Where the
/// platform brings a dialog of its own, the panel stays hidden.
/// </summary>
public sealed class ConsentPanel : Behaviour
{
    public SceneObject? panel;
    public Text? linkText;

    protected override void Start() => Refresh();

    // After the frame's updates, so a dialog asked for in a Start shows in the same frame.
    protected override void LateUpdate() => Refresh();

    /// <summary>The player closed the dialog; the dialog's own closed callback records the acceptance.</summary>
    public void Close()
    {
        if (Services.ConsentDialog is PanelConsentDialog dialog) dialog.Close();
        Refresh();
    }

    private void Refresh()
    {
        var dialog = Services.ConsentDialog as PanelConsentDialog;
        bool showing = dialog is not null && dialog.IsShowing;
        if (panel.Alive() && panel.activeSelf != showing) panel.SetActive(showing);
        if (showing && linkText.Alive()) linkText.text = dialog!.Link ?? "";
    }
}
