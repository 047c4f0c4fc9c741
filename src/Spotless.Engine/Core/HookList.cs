namespace Spotless.Engine;

/// <summary>
/// Ordered list of the behaviours that override one per-frame hook. Removal leaves a hole that is
/// squeezed out before the next pass, so a callback may remove anything during iteration and the
/// order of the rest never changes. Each behaviour remembers its slot, so removal is O(1).
/// </summary>
internal sealed class HookList(int slotIndex)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _iterating;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (b.hookSlots[slotIndex] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = b;
        b.hookSlots[slotIndex] = _count;
        _count++;
    }

    /// <summary>Makes room for <paramref name="count"/> entries, so adding up to that many later allocates nothing.</summary>
    public void EnsureCapacity(int count)
    {
        if (_items.Length >= count) return;
        Array.Resize(ref _items, Math.Max(count, _items.Length * 2));
    }

    public void Remove(Behaviour b)
    {
        int i = b.hookSlots[slotIndex];
        if (i < 0) return;
        _items[i] = null;
        b.hookSlots[slotIndex] = -1;
        _holes++;
    }

    /// <summary>Invokes <paramref name="call"/> on every live, active and enabled entry in order.</summary>
    public void Run<TCall>(TCall call) where TCall : struct, IHookCall
    {
        if (_iterating == 0) Compact();
        _iterating++;
        try
        {
            // Entries appended during the pass run in the same pass; holes are skipped.
            for (int i = 0; i < _count; i++)
            {
                var b = _items[i];
                if (b is null || !b.IsAlive || !b.isActiveAndEnabled) continue;
                call.Invoke(b);
            }
        }
        finally { _iterating--; }
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            b.hookSlots[slotIndex] = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}

/// <summary>A hook call as a struct, so that a pass over a list allocates no delegate.</summary>
internal interface IHookCall { void Invoke(Behaviour b); }
internal readonly struct FixedUpdateCall : IHookCall { public void Invoke(Behaviour b) => b.InvokeFixedUpdate(); }
internal readonly struct UpdateCall : IHookCall { public void Invoke(Behaviour b) => b.InvokeUpdate(); }
internal readonly struct LateUpdateCall : IHookCall { public void Invoke(Behaviour b) => b.InvokeLateUpdate(); }
