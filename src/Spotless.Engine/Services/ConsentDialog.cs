namespace Spotless.Engine;

/// <summary>The privacy consent dialog: a terms-of-service dialog with a link and a closed callback.</summary>
public interface IConsentDialog
{
    void CreateTermsOfServiceDialog();
    void SetTermsOfServiceLink(string link);
    /// <summary>Shows the dialog; <paramref name="onClosed"/> runs once, when the player closes it.</summary>
    void Show(Action onClosed);
}

/// <summary>
/// The desktop's consent dialog is an in-game panel: this object holds the request so the UI can draw it
/// (<see cref="IsShowing"/>, <see cref="Link"/>) and calls <see cref="Close"/> when the player dismisses it.
/// Opening the link is the UI's business; nothing here touches the network.
/// </summary>
public sealed class PanelConsentDialog(DebugLog log) : IConsentDialog
{
    private Action? _onClosed;

    public bool IsCreated { get; private set; }
    public bool IsShowing { get; private set; }
    public string? Link { get; private set; }

    public void CreateTermsOfServiceDialog()
    {
        IsCreated = true;
        Link = null;
    }

    public void SetTermsOfServiceLink(string link)
    {
        ArgumentNullException.ThrowIfNull(link);
        Link = link;
    }

    public void Show(Action onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if (!IsCreated) throw new InvalidOperationException("Show called before CreateTermsOfServiceDialog.");
        _onClosed = onClosed;
        IsShowing = true;
        log.Info($"Consent dialog shown (terms of service: {Link ?? "no link"})");
    }

    /// <summary>
    /// The player closed the panel. The callback runs exactly once per <see cref="Show"/>; further closes
    /// (a double click, a close while hidden) do nothing.
    /// </summary>
    public void Close()
    {
        if (!IsShowing) return;
        IsShowing = false;
        var cb = _onClosed!;
        _onClosed = null;
        log.Info("Consent dialog closed");
        cb();
    }
}

/// <summary>Test fake: records every call in order; <see cref="Close"/> plays the player closing the dialog.</summary>
public sealed class RecordingConsentDialog(List<string>? calls = null) : IConsentDialog
{
    private Action? _onClosed;

    public List<string> Calls { get; } = calls ?? new();
    public string? Link { get; private set; }
    public bool IsShowing => _onClosed is not null;

    public void CreateTermsOfServiceDialog() => Calls.Add("consent.Create");

    public void SetTermsOfServiceLink(string link)
    {
        Calls.Add("consent.SetLink " + link);
        Link = link;
    }

    public void Show(Action onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        Calls.Add("consent.Show");
        _onClosed = onClosed;
    }

    public void Close()
    {
        var cb = _onClosed ?? throw new InvalidOperationException("The dialog is not showing.");
        _onClosed = null;
        cb();
    }
}
