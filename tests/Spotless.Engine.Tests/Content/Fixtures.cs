using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Content;

public enum ProbeMood { Calm, Angry }

[Flags]
public enum ProbeSides { None = 0, Left = 1, Right = 2 }

public sealed class ProbeSettings
{
    public float speed;
    public List<int> steps = new();
    public Transform? target;
}

public struct ProbePair { public int a; public float b; }

/// <summary>A settings asset: written in a file of its own, shared by every field naming that file.</summary>
public sealed class ProbeAsset : ISharedAsset
{
    public float blur = 5f;
    public string key = "";
    public List<ProbePair> pairs = new();
}

public sealed class ProbeAssetUser : Behaviour
{
    public ProbeAsset? asset;
}

public sealed class ProbeTanker : Behaviour
{
    public int capacity;
    [AtLeast(1)] public int loads = 1;
    public float fill;
    public ProbeMood mood;
    public ProbeSides sides;
    public Color tint = Color.White;
    public Vector2 size2;
    public Vector3 offset;
    public Vector4 extra;
    public Quaternion turn = Quaternion.Identity;
    public string? label;
    public int? optional;
    public ProbePair pair;
    public Dictionary<string, float> table = new();
    public float Weight { get; set; }
    public float ReadOnlyView => fill * 2;      // no setter: not authored
    [Authored] private float _secret = 0f; // set only by content
    private float _runtime;                      // not authored
    public float Secret => _secret;
    public float Runtime => _runtime;
    public void Poke() => _runtime++;
}

public sealed class ProbeHose : Behaviour
{
    public ProbeTanker? tanker;
    public Transform? head;
    public SceneObject? holder;
    public List<Transform> links = new();
    public ProbeTanker?[] tankers = [];
    public ProbeSettings settings = new();
    public Mesh? mesh;
    public Material? material;
    public Material? other;
    public SceneObject? template;
}

/// <summary>Records, in Awake, what its authored reference looked like then.</summary>
public sealed class ProbeAwake : Behaviour
{
    public ProbeTanker? tanker;
    public int seenCapacity = -1;
    protected override void Awake() => seenCapacity = tanker.Alive() ? tanker.capacity : -2;
}

/// <summary>Pins its end to a target when content sets its values, as a hose pins its rest shape.</summary>
public sealed class ProbeValidate : Behaviour
{
    public Transform? target;
    public Vector3 end;
    public int calls;
    public bool fail;
    private void OnValidate()
    {
        calls++;
        if (fail) throw new InvalidOperationException("target is too far");
        if (target.Alive()) end = transform.InverseTransformPoint(target.position);
    }
}

public sealed class ProbeNoDefaultCtor : Component
{
    public ProbeNoDefaultCtor(int x) { _ = x; }
}

/// <summary>A throw-away content folder: build.json plus the given files, deleted on dispose.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent(params (string Path, string Json)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "spotless-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        bool hasBuild = false;
        foreach (var (p, json) in files)
        {
            Write(p, json);
            hasBuild |= p == "build.json";
        }
        if (!hasBuild) Write("build.json", """{ "scenes": ["scenes/main.json"], "layers": { "Dirt": 9 } }""");
    }

    public string Root { get; }

    public void Write(string path, string json)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }

    public ContentLibrary Library() => new(Root);

    /// <summary>Builds scenes/main.json and returns its roots.</summary>
    public IReadOnlyList<SceneObject> Main() => Library().BuildScene(0);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

// Two components with one simple name: content must spell out which.
public static class TwinsA { public sealed class ProbeTwin : Component { } }
public static class TwinsB { public sealed class ProbeTwin : Component { } }
