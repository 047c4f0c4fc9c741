using System.Reflection;
using System.Text.Json;

namespace Spotless.Engine;

/// <summary>
/// Levels, prefabs, materials and resource templates read from the JSON files of a content folder
/// (the folder that holds build.json). Everything built is detached; the world makes it live.
/// </summary>
public sealed partial class ContentLibrary : IContentSource
{
    public const string BuildFile = "build.json";

    private readonly ContentFiles _files;
    private readonly string[] _scenes;
    private readonly Dictionary<string, int> _layers = new(StringComparer.Ordinal) { ["Default"] = 0 };
    private readonly List<(int A, int B)> _ignored = new();

    /// <param name="path">The content folder, a folder that holds it as <c>content/</c>, or null to search
    /// upward from the program's folder.</param>
    /// <param name="assemblies">Assemblies whose components content may name, besides those already loaded.</param>
    public ContentLibrary(string? path = null, IEnumerable<Assembly>? assemblies = null)
    {
        Root = FindRoot(path);
        _files = new ContentFiles(Root);
        Types = new ComponentTypes(assemblies);
        (_scenes, var layers, var ignored) = ReadBuild(_files.Read(BuildFile));
        foreach (var (n, i) in layers) _layers[n] = i;
        foreach (var (a, b) in ignored) _ignored.Add((LayerOf(a), LayerOf(b)));
    }

    /// <summary>Absolute path of the content folder.</summary>
    public string Root { get; }

    internal ComponentTypes Types { get; }
    internal ContentFiles Files => _files;

    /// <summary>Scene files of the build list, in build order ("scenes/level1.json").</summary>
    public IReadOnlyList<string> SceneFiles => _scenes;

    /// <summary>Layer names declared in build.json ("Default" is layer 0).</summary>
    public IReadOnlyDictionary<string, int> Layers => _layers;

    public int SceneCount => _scenes.Length;

    /// <summary>The scene file's name without folder and extension ("level1").</summary>
    public string GetSceneName(int buildIndex) => Path.GetFileNameWithoutExtension(_scenes[buildIndex]);

    public IReadOnlyList<SceneObject> BuildScene(int buildIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(buildIndex, _scenes.Length);
        return BuildSceneFile(_scenes[buildIndex]);
    }

    /// <summary>Builds the scene file at <paramref name="relativePath"/>, in or out of the build list.</summary>
    public IReadOnlyList<SceneObject> BuildSceneFile(string relativePath)
    {
        var read = new HashSet<string>(StringComparer.Ordinal);
        var outer = ContentFiles.Trace(read);
        try
        {
            var roots = new ContentBuilder(this).BuildScene(relativePath);
            lock (_lastSceneLock) (_lastScene, _lastSceneFiles) = (ContentFiles.Normalize(relativePath), read);
            return roots;
        }
        finally
        {
            ContentFiles.Trace(outer);
            outer?.UnionWith(read);
        }
    }

    private readonly object _lastSceneLock = new();
    private string? _lastScene;
    private HashSet<string> _lastSceneFiles = new(StringComparer.Ordinal);

    /// <summary>
    /// The scene file built last without an error, and every content file its build read (the scene, its
    /// prefabs, meshes and materials): what a hot reload watches.
    /// </summary>
    public (string? Scene, IReadOnlyCollection<string> Files) LastBuiltScene
    {
        get { lock (_lastSceneLock) return (_lastScene, _lastSceneFiles); }
    }

    /// <summary>Forgets the parsed copies of <paramref name="relativePaths"/>: the next build reads them from disk.</summary>
    public void Forget(IEnumerable<string> relativePaths) => _files.Forget(relativePaths);

    /// <summary>
    /// A build list of just the one scene file (a dev scene opened on the command line, or a test's level),
    /// with this library's resources.
    /// </summary>
    public IContentSource SingleScene(string relativePath) => new SingleSceneSource(this, relativePath);

    private sealed class SingleSceneSource(ContentLibrary library, string relativePath) : IContentSource
    {
        public int SceneCount => 1;
        public string GetSceneName(int buildIndex) => Path.GetFileNameWithoutExtension(relativePath);
        public IReadOnlyList<SceneObject> BuildScene(int buildIndex) => library.BuildSceneFile(relativePath);
        public IReadOnlyList<SceneObject> BuildSceneFile(string path) => library.BuildSceneFile(path);
        public SceneObject? LoadResource(string name) => library.LoadResource(name);
        public void Configure(GameWorld world) => library.Configure(world);
    }

    /// <summary>Builds one detached copy of a prefab file ("prefabs/tanker").</summary>
    public SceneObject BuildPrefab(string relativePath) => new ContentBuilder(this).BuildTemplate(relativePath);

    /// <summary>The template in resources/NAME.json, or null when there is no such file.</summary>
    public SceneObject? LoadResource(string name)
    {
        string rel = "resources/" + name;
        if (!_files.Exists(rel)) return null;
        return new ContentBuilder(this).BuildTemplate(rel);
    }

    /// <summary>Builds the material file at <paramref name="relativePath"/> ("materials/street.json").</summary>
    public Material BuildMaterialFile(string relativePath) => new ContentBuilder(this).BuildMaterialFile(relativePath);

    /// <summary>Builds the mesh file at <paramref name="relativePath"/> ("meshes/props/tree.json").</summary>
    public Mesh BuildMeshFile(string relativePath) => new ContentBuilder(this).BuildMeshFile(relativePath);

    /// <summary>A content path as the library keys it: forward slashes, no leading "./", ending in ".json".</summary>
    public static string NormalizePath(string relativePath) => ContentFiles.Normalize(relativePath);

    /// <summary>The JSON files under <paramref name="folder"/>, relative to the root, in ordinal order.</summary>
    public IEnumerable<string> ListFiles(string folder) => _files.List(folder);

    /// <summary>Builds every scene of the build list, every prefab, resource, material and mesh file, throwing at the first
    /// fault; returns how many files were built.</summary>
    public int ValidateAll()
    {
        int n = 0;
        foreach (var s in _scenes) { BuildSceneFile(s); n++; }
        foreach (var p in _files.List("prefabs")) { BuildPrefab(p); n++; }
        foreach (var r in _files.List("resources")) { BuildPrefab(r); n++; }
        foreach (var m in _files.List("materials")) { new ContentBuilder(this).BuildMaterialFile(m); n++; }
        foreach (var m in _files.List("meshes")) { new ContentBuilder(this).BuildMeshFile(m); n++; }
        return n;
    }

    /// <summary>Layer pairs that build.json says do not collide.</summary>
    public IReadOnlyList<(int A, int B)> IgnoredCollisions => _ignored;

    /// <summary>Names the world's layers after build.json and switches off the layer pairs it lists.</summary>
    public void Configure(GameWorld world)
    {
        var settings = world.Physics.Layers;
        foreach (var (name, index) in _layers) settings.SetLayerName(index, name);
        foreach (var (a, b) in _ignored) settings.IgnoreLayerCollision(a, b);
    }

    private int LayerOf(string name)
    {
        if (_layers.TryGetValue(name, out int l)) return l;
        string known = string.Join(", ", _layers.Keys.Order(StringComparer.Ordinal));
        throw new ContentException(BuildFile, null, null, null, $"\"ignoreCollisions\" names the layer '{name}', which \"layers\" does not declare (known: {known})");
    }

    internal bool TryGetLayer(string name, out int layer) => _layers.TryGetValue(name, out layer);

    /// <summary>
    /// The content folder: <paramref name="path"/> itself when it holds build.json, its <c>content/</c> child
    /// when that does, else the first folder upward from <paramref name="path"/> (or the program's folder)
    /// with a <c>content/build.json</c>, so tests and <c>dotnet run</c> find the repository's content.
    /// </summary>
    public static string FindRoot(string? path = null)
    {
        if (path is not null)
        {
            var full = Path.GetFullPath(path);
            if (File.Exists(Path.Combine(full, BuildFile))) return full;
            if (File.Exists(Path.Combine(full, "content", BuildFile))) return Path.Combine(full, "content");
            if (!Directory.Exists(full)) throw new ContentException(BuildFile, null, null, null, $"the content folder '{full}' does not exist");
        }
        string start = path is null ? AppContext.BaseDirectory : Path.GetFullPath(path);
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BuildFile))) return candidate;
        }
        throw new ContentException(BuildFile, null, null, null, $"no content/{BuildFile} found in '{start}' or any folder above it");
    }

    private static (string[] Scenes, List<(string, int)> Layers, List<(string, string)> Ignored) ReadBuild(JsonElement root)
    {
        static ContentException Bad(string problem) => new(BuildFile, null, null, null, problem);
        if (root.ValueKind != JsonValueKind.Object) throw Bad("expected an object with a \"scenes\" list");
        var scenes = new List<string>();
        var layers = new List<(string, int)>();
        var ignored = new List<(string, string)>();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "scenes":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Bad("\"scenes\" must be a list of scene files");
                    foreach (var s in p.Value.EnumerateArray())
                    {
                        if (s.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(s.GetString())) throw Bad("every entry of \"scenes\" must be a scene file path");
                        scenes.Add(ContentFiles.Normalize(s.GetString()!));
                    }
                    break;
                case "layers":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw Bad("\"layers\" must map layer names to indices 0-31");
                    foreach (var l in p.Value.EnumerateObject())
                    {
                        if (!l.Value.TryGetInt32(out int i) || i < 0 || i > 31) throw Bad($"layer '{l.Name}' must have an index from 0 to 31");
                        layers.Add((l.Name, i));
                    }
                    break;
                case "ignoreCollisions":
                    // [["Hose", "Default"], ...]: pairs of layer names whose colliders pass through each other.
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Bad("\"ignoreCollisions\" must be a list of layer-name pairs such as [\"Hose\", \"Player\"]");
                    foreach (var pair in p.Value.EnumerateArray())
                    {
                        if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                            || pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String)
                            throw Bad($"every entry of \"ignoreCollisions\" must be a pair of layer names, found {pair.GetRawText()}");
                        ignored.Add((pair[0].GetString()!, pair[1].GetString()!));
                    }
                    break;
                default:
                    throw Bad($"unknown setting '{p.Name}' (known: scenes, layers, ignoreCollisions)");
            }
        }
        if (!root.TryGetProperty("scenes", out _)) throw Bad("missing the \"scenes\" list");
        return (scenes.ToArray(), layers, ignored);
    }
}
