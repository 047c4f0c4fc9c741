namespace Spotless.Engine;

/// <summary>
/// The 32 named layers of a world and the matrix of layer pairs that do not collide. Layer 0 is "Default";
/// the other names start empty and are set by the project (content or code) before levels load.
/// </summary>
public sealed class LayerSettings
{
    private readonly string[] _names = new string[32];
    // Bit b of _ignore[a] set: layers a and b do not collide (kept symmetric).
    private readonly uint[] _ignore = new uint[32];

    public LayerSettings()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
    }

    public string LayerToName(int layer) => (uint)layer < 32u ? _names[layer] : "";

    /// <summary>Index of the layer called <paramref name="name"/>, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    public void SetLayerName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length > 0)
        {
            int other = NameToLayer(name);
            if (other >= 0 && other != layer) throw new ArgumentException($"Layer name '{name}' is already used by layer {other}.", nameof(name));
        }
        _names[layer] = name;
    }

    /// <summary>Mask of the named layers; a name that no layer carries is an error, so a typo cannot silently mask nothing.</summary>
    public int Mask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"No layer is named '{n}'.", nameof(names));
            mask |= 1 << l;
        }
        return mask;
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(a);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(a, 31);
        ArgumentOutOfRangeException.ThrowIfNegative(b);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(b, 31);
        if (ignore) { _ignore[a] |= 1u << b; _ignore[b] |= 1u << a; }
        else { _ignore[a] &= ~(1u << b); _ignore[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_ignore[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>Layers that layer <paramref name="layer"/> collides with.</summary>
    public int CollisionMask(int layer) => (int)~_ignore[layer & 31];
}
