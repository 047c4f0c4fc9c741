using Spotless.Engine;

namespace Spotless.Game.Tests.Content;

/// <summary>One level file as the whole build list, so a test can load a street wherever the build list puts
/// it, with the repository's layers and collision rules.</summary>
internal sealed class LevelFileContent(ContentLibrary library, string path) : IContentSource
{
    public int SceneCount => 1;
    public string GetSceneName(int buildIndex) => Path.GetFileNameWithoutExtension(path);
    public IReadOnlyList<SceneObject> BuildScene(int buildIndex) => library.BuildSceneFile(path);
    public SceneObject? LoadResource(string name) => library.LoadResource(name);
    public void Configure(GameWorld world) => library.Configure(world);
}
