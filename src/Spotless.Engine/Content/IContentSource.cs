namespace Spotless.Engine;

/// <summary>Where levels and resource templates come from: the JSON content folder, or code in tests.</summary>
public interface IContentSource
{
    int SceneCount { get; }
    string GetSceneName(int buildIndex);

    /// <summary>Builds the level's root objects, detached (no hook has run).</summary>
    IReadOnlyList<SceneObject> BuildScene(int buildIndex);

    /// <summary>Builds a scene file outside the build list, detached; content without files has none to build.</summary>
    IReadOnlyList<SceneObject> BuildSceneFile(string relativePath)
        => throw new InvalidOperationException($"this content has no scene files to load '{relativePath}' from");

    /// <summary>The template named <paramref name="name"/>, detached, or null when there is none.</summary>
    SceneObject? LoadResource(string name);

    /// <summary>Applies the project's settings (layer names) to a world that uses this content.</summary>
    void Configure(GameWorld world) { }
}

/// <summary>Content defined in code: scenes are builder functions, resources are templates built on first use.</summary>
public sealed class CodeContent : IContentSource
{
    private readonly List<(string Name, Func<IReadOnlyList<SceneObject>> Build)> _scenes = new();
    private readonly Dictionary<string, Func<SceneObject>> _resources = new();

    public CodeContent AddScene(string name, Func<IReadOnlyList<SceneObject>> build) { _scenes.Add((name, build)); return this; }
    public CodeContent AddScene(string name, Action<SceneObject> build)
        => AddScene(name, () => { var root = new SceneObject(name); build(root); return [root]; });
    public CodeContent AddResource(string name, Func<SceneObject> build) { _resources[name] = build; return this; }

    public int SceneCount => _scenes.Count;
    public string GetSceneName(int buildIndex) => _scenes[buildIndex].Name;
    public IReadOnlyList<SceneObject> BuildScene(int buildIndex) => _scenes[buildIndex].Build();
    public SceneObject? LoadResource(string name) => _resources.TryGetValue(name, out var f) ? f() : null;
}
