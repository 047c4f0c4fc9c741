using System.Globalization;
using System.Reflection;

namespace Spotless.Engine;

/// <summary>
/// One authored listener: a public method of <see cref="target"/> by name, with no parameter or one
/// (bool, int, float, string or an enum) given as text in <see cref="argument"/>. A method that the component
/// lacks is looked up on the other components of its object, then on the object itself, so content can name
/// an object ("#hud") and a method of any of its components, or "SetActive" with "false".
/// </summary>
public sealed class UiCall
{
    public Component? target;
    public string method = "";
    public string? argument;

    [NotCopied] internal Action? resolved;

    public UiCall() { }
    public UiCall(Component target, string method, string? argument = null) { this.target = target; this.method = method; this.argument = argument; }
}

/// <summary>
/// A list of things to do when something happens (a button's click): the authored <see cref="calls"/>
/// first, in order, then the listeners added from code. Listeners added or removed while it runs take
/// effect from the next run. A call whose target has been destroyed is skipped.
/// </summary>
public sealed class UiEvent
{
    public List<UiCall> calls = new();

    // Runtime listeners belong to the object that added them: a copy made by Instantiate starts without them.
    [NotCopied] private List<Action>? _listeners;
    [NotCopied] private Action[]? _snapshot;

    public int listenerCount => _listeners?.Count ?? 0;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (_listeners ??= new()).Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners is not null && _listeners.Remove(listener)) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners?.Clear();
        _snapshot = null;
    }

    public void Invoke()
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!c.target.Alive()) continue;
            (c.resolved ??= Resolve(c, null, i))();
        }
        if (_listeners is null || _listeners.Count == 0) return;
        var run = _snapshot ??= _listeners.ToArray(); // rebuilt only after a change, so a steady click allocates nothing
        foreach (var a in run) a();
    }

    /// <summary>Resolves every authored call now, so a broken binding fails at load with a message naming <paramref name="where"/>.</summary>
    public void Validate(string where) => Validate(where, static w => w);

    /// <summary>
    /// As <see cref="Validate(string)"/>, with the name made by <paramref name="where"/> from <paramref name="state"/>
    /// only when it is needed: a hidden button shown for the first time in play then builds no path.
    /// </summary>
    public void Validate<TState>(TState state, Func<TState, string> where)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!c.target.Alive()) throw new InvalidOperationException($"{where(state)}: call {i} ('{c.method}') has no target.");
            c.resolved ??= Resolve(c, where(state), i);
        }
    }

    private static readonly Type[] ArgTypes = [typeof(bool), typeof(int), typeof(float), typeof(string)];

    private static Action Resolve(UiCall c, string? where, int index)
    {
        var target = c.target!;
        where ??= $"'{target.name}'";
        if (string.IsNullOrEmpty(c.method)) throw new InvalidOperationException($"{where}: call {index} has no method name.");
        object receiver = target;
        bool withArg = c.argument is not null;
        var m = Find(target.GetType(), c.method, withArg);
        if (m is null && target.owner is not null)
        {
            // Content names an object ("#hud"), which arrives as its first component: look through the rest.
            foreach (var other in target.owner.components)
            {
                if (ReferenceEquals(other, target) || !other.IsAlive) continue;
                m = Find(other.GetType(), c.method, withArg);
                if (m is not null) { receiver = other; break; }
            }
            if (m is null)
            {
                m = Find(typeof(SceneObject), c.method, withArg);
                receiver = target.owner;
            }
        }
        if (m is null)
        {
            string wants = c.argument is null ? "no parameter" : "one bool, int, float, string or enum parameter";
            throw new InvalidOperationException($"{where}: call {index}: {target.GetType().Name} on '{target.name}' has no public method '{c.method}' taking {wants} (nor has any other component of its object).");
        }
        var ps = m.GetParameters();
        if (ps.Length == 0) return (Action)Delegate.CreateDelegate(typeof(Action), receiver, m);
        object arg = Parse(c.argument!, ps[0].ParameterType)
            ?? throw new InvalidOperationException($"{where}: call {index}: '{c.argument}' is not a valid {ps[0].ParameterType.Name} for {c.method}.");
        var args = new[] { arg };
        return () => m.Invoke(receiver, args);
    }

    private static MethodInfo? Find(Type type, string name, bool withArgument)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (!withArgument && ps.Length == 0) return m;
            if (withArgument && ps.Length == 1 && (ps[0].ParameterType.IsEnum || Array.IndexOf(ArgTypes, ps[0].ParameterType) >= 0)) return m;
        }
        return null;
    }

    private static object? Parse(string text, Type t)
    {
        var inv = CultureInfo.InvariantCulture;
        if (t == typeof(string)) return text;
        if (t == typeof(bool)) return bool.TryParse(text, out var b) ? b : null;
        if (t == typeof(int)) return int.TryParse(text, NumberStyles.Integer, inv, out var i) ? i : null;
        if (t == typeof(float)) return float.TryParse(text, NumberStyles.Float, inv, out var f) ? f : null;
        if (t.IsEnum) return Enum.TryParse(t, text, ignoreCase: false, out var e) && Enum.IsDefined(t, e!) ? e : null;
        return null;
    }
}
