namespace Spotless.Engine;

/// <summary>The publisher's advertising and analytics SDK; the game only starts it.</summary>
public interface IPublisherSdk
{
    /// <summary>Fire and forget.</summary>
    void SetUp();
}

/// <summary>The social-network SDK.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    /// <summary>Starts initialisation; <paramref name="onInitialized"/> runs once it has completed.</summary>
    void Initialize(Action onInitialized);
    void ActivateApp();
}

/// <summary>
/// Desktop stand-in for the publisher SDK: there is no advertising or analytics on this build, so it only
/// notes the call in the log.
/// </summary>
public sealed class OfflinePublisherSdk(DebugLog log) : IPublisherSdk
{
    public bool IsSetUp { get; private set; }

    public void SetUp()
    {
        IsSetUp = true;
        log.Info("Publisher SDK: set-up (offline, nothing sent)");
    }
}

/// <summary>
/// Desktop stand-in for the social SDK: initialisation completes at once, inside the call, with no network
/// traffic; activation reports only reach the log.
/// </summary>
public sealed class OfflineSocialSdk(DebugLog log) : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        IsInitialized = true;
        log.Info("Social SDK: initialised (offline)");
        onInitialized();
    }

    public void ActivateApp() => log.Info("Social SDK: app activation reported (offline, nothing sent)");
}

/// <summary>Test fake: records the calls of both SDKs, in order, into one shared list if given one.</summary>
public sealed class RecordingPublisherSdk(List<string>? calls = null) : IPublisherSdk
{
    public List<string> Calls { get; } = calls ?? new();
    public void SetUp() => Calls.Add("publisher.SetUp");
}

/// <summary>
/// Test fake for the social SDK. <see cref="IsInitialized"/> is set by the test; <see cref="Initialize"/>
/// holds the callback until <see cref="CompleteInitialization"/>, so a test can check what happens before
/// and after completion.
/// </summary>
public sealed class RecordingSocialSdk(List<string>? calls = null) : ISocialSdk
{
    private Action? _pending;

    public List<string> Calls { get; } = calls ?? new();
    public bool IsInitialized { get; set; }

    bool ISocialSdk.IsInitialized
    {
        get { Calls.Add("social.IsInitialized"); return IsInitialized; }
    }

    public void Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        Calls.Add("social.Initialize");
        _pending = onInitialized;
    }

    public void ActivateApp() => Calls.Add("social.ActivateApp");

    /// <summary>Finishes a pending initialisation: marks the SDK initialised and runs the callback once.</summary>
    public void CompleteInitialization()
    {
        var cb = _pending ?? throw new InvalidOperationException("Initialize was not called.");
        _pending = null;
        IsInitialized = true;
        cb();
    }
}
