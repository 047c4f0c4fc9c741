/*
 * Calls stored delegates synchronously on the caller's stack, in separate variants for zero, one
 * and two arguments. They share no code, so a change to the raising rules must be repeated in all
 * three.
 */
using Spotless.Engine;
namespace Spotless.Game.Framework;

/// <summary>
/// An ordered list of callbacks raised together, in subscription order. A callback added while the list is
/// being raised waits for the next raise. Main thread only.
/// </summary>
[MainThreadOnly]
public class CallbackList
{
    private readonly List<Action> _callbacks = new();

    public int Count => _callbacks.Count;
    public void AddListener(Action callback) => _callbacks.Add(callback ?? throw new ArgumentNullException(nameof(callback)));
    /// <summary>
    /// Delegates match by target and method; one match goes per call, and an absent callback is
    /// ignored.
    /// </summary>
    public void RemoveListener(Action callback) => _callbacks.Remove(callback);

    public void Invoke()
    {
        int n = _callbacks.Count;
        // Count is checked again because a callback may remove others: if the first of three
        // removes the other two, the loop ends at i = 1 instead of indexing past the end.
        for (int i = 0; i < n && i < _callbacks.Count; i++) _callbacks[i]();
    }
}

/// <inheritdoc cref="CallbackList"/>
public class CallbackList<T>
{
    private readonly List<Action<T>> _callbacks = new();

    public int Count => _callbacks.Count;
    public void AddListener(Action<T> callback) => _callbacks.Add(callback ?? throw new ArgumentNullException(nameof(callback)));
    public void RemoveListener(Action<T> callback) => _callbacks.Remove(callback);

    public void Invoke(T arg)
    {
        int n = _callbacks.Count;
        for (int i = 0; i < n && i < _callbacks.Count; i++) _callbacks[i](arg);
    }
}

/// <inheritdoc cref="CallbackList"/>
public class CallbackList<T1, T2>
{
    private readonly List<Action<T1, T2>> _callbacks = new();

    public int Count => _callbacks.Count;
    public void AddListener(Action<T1, T2> callback) => _callbacks.Add(callback ?? throw new ArgumentNullException(nameof(callback)));
    public void RemoveListener(Action<T1, T2> callback) => _callbacks.Remove(callback);

    public void Invoke(T1 a, T2 b)
    {
        int n = _callbacks.Count;
        // An exception from one callback leaves Invoke at once, so later ones are not called.
        for (int i = 0; i < n && i < _callbacks.Count; i++) _callbacks[i](a, b);
    }
}
