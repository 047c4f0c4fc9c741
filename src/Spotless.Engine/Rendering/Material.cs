namespace Spotless.Engine;

public enum BlendMode { Opaque, Transparent, Additive }
public enum Shading { Smooth, Flat, Unlit }

/// <summary>
/// How a surface looks: base colour (times vertex colours), blending, shading, emission and named float
/// properties (for example "_Size"). Shared between renderers unless one asks for its own copy.
/// </summary>
public sealed class Material : ISharedAsset
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name = "Material") { this.name = name; }

    public string name { get; set; }
    public Color color { get; set; } = Color.White;
    public Color emission { get; set; } = Color.Black;
    public BlendMode blend { get; set; } = BlendMode.Opaque;
    public Shading shading { get; set; } = Shading.Smooth;
    /// <summary>Whether vertex colours tint the surface.</summary>
    public bool vertexColors { get; set; } = true;
    public bool castShadows { get; set; } = true;
    public bool receiveShadows { get; set; } = true;
    public bool doubleSided { get; set; }
    /// <summary>Texture file under content/textures, or null.</summary>
    public string? texture { get; set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public bool HasFloat(string property) => _floats.ContainsKey(property);
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetFloat(string property, float value) => _floats[property] = value;

    public bool isTransparent => blend != BlendMode.Opaque;

    public Material Clone()
    {
        var m = new Material(name);
        m.CopyFrom(this);
        return m;
    }

    /// <summary>Makes this material a copy of <paramref name="other"/>, so a kept spare can stand in for a fresh clone.</summary>
    public void CopyFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) return;
        name = other.name;
        color = other.color; emission = other.emission; blend = other.blend; shading = other.shading;
        vertexColors = other.vertexColors; castShadows = other.castShadows; receiveShadows = other.receiveShadows;
        doubleSided = other.doubleSided; texture = other.texture;
        _floats.Clear();
        foreach (var (k, v) in other._floats) _floats[k] = v;
    }
}
