namespace Spotless.Engine;

/// <summary>
/// Named parameters that behaviours write and read to pose things (a run blend, camera views). There are no
/// clips: whoever poses the object reads the parameters. Reading a name never set gives the type's default.
/// A name first set may grow its table unless room was made with <see cref="Reserve"/>; after that sets and reads
/// allocate nothing.
/// Disabling the animator keeps its values; readers decide what a disabled animator means for them.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, int> _ints = new();

    /// <summary>Makes room for this many names of each kind, so that names first set in play grow nothing.</summary>
    public void Reserve(int floats = 0, int bools = 0, int ints = 0)
    {
        _floats.EnsureCapacity(floats);
        _bools.EnsureCapacity(bools);
        _ints.EnsureCapacity(ints);
    }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    /// <summary>True once the name has been set as a parameter of any of the three kinds.</summary>
    public bool HasParameter(string name) => _floats.ContainsKey(name) || _bools.ContainsKey(name) || _ints.ContainsKey(name);
}
