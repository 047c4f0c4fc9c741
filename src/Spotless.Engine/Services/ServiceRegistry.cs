namespace Spotless.Engine;

/// <summary>
/// Outside services by interface type (haptics, SDKs, consent dialog, random numbers). The desktop registers
/// real ones, tests register recording fakes; a service nobody registered resolves to its default, when the
/// interface names one with <see cref="ServiceRegistry.SetDefault{T}(Func{T})"/>.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();
    private static readonly Dictionary<Type, Func<ServiceRegistry, object>> Defaults = new();
    private static readonly object DefaultsLock = new();

    static ServiceRegistry() => EngineServiceDefaults.Register();

    public ServiceRegistry(DebugLog? log = null) => Log = log ?? new DebugLog();

    /// <summary>The owning world's log; defaults that report what they were asked to do write here.</summary>
    public DebugLog Log { get; }

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T Get<T>() where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        Func<ServiceRegistry, object>? make;
        lock (DefaultsLock) Defaults.TryGetValue(typeof(T), out make);
        if (make is null) throw new InvalidOperationException($"No {typeof(T).Name} service is registered.");
        var created = (T)make(this);
        _services[typeof(T)] = created;
        return created;
    }

    /// <summary>
    /// Makes every default that nothing registered yet, so the first use in play (the first haptic pulse, the
    /// first random number) creates nothing. A service set later still replaces its default.
    /// </summary>
    public void ResolveDefaults()
    {
        lock (DefaultsLock)
        {
            _services.EnsureCapacity(_services.Count + Defaults.Count);
            foreach (var (type, make) in Defaults)
                if (!_services.ContainsKey(type)) _services[type] = make(this);
        }
    }

    public bool TryGet<T>(out T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) { service = (T)s; return true; }
        service = null!;
        return false;
    }

    /// <summary>Names the implementation used when a world has none registered (typically a silent one).</summary>
    public static void SetDefault<T>(Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        lock (DefaultsLock) Defaults[typeof(T)] = _ => make();
    }

    /// <summary>As <see cref="SetDefault{T}(Func{T})"/>, for defaults that need the registry (its log).</summary>
    public static void SetDefault<T>(Func<ServiceRegistry, T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        lock (DefaultsLock) Defaults[typeof(T)] = r => make(r);
    }
}
