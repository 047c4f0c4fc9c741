/*
 * Checks content loading from two sides. One test validates the repository's content and compares
 * the number of files loaded with a count made from the folders. The other writes a tiny content
 * root of its own and checks that a component named with its namespace becomes the game's type,
 * with the authored values in its fields.
 */
using Spotless.Engine;

namespace Spotless.Game.Tests.Content;

public class GameContentTests
{
    [Fact]
    public void Every_scene_prefab_resource_and_material_of_the_repository_loads()
    {
        var lib = new ContentLibrary();
        // Folders that do not exist are skipped, because listing them would throw. Scenes are
        // added from the library's own count.
        int others = new[] { "prefabs", "resources", "materials", "meshes" }
            .Select(d => Path.Combine(lib.Root, d))
            .Where(Directory.Exists)
            .Sum(d => Directory.GetFiles(d, "*.json", SearchOption.AllDirectories).Length);
        // Throws a ContentException naming the first bad file; the count shows nothing was skipped.
        Assert.Equal(lib.SceneCount + others, lib.ValidateAll());
    }

    [Fact]
    public void Game_components_load_by_their_namespaced_names_with_authored_values()
    {
        var root = Path.Combine(Path.GetTempPath(), "spotless-game-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // The folder is removed even when an assertion fails.
        try
        {
            File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["scenes/dirt.json"] }""");
            File.WriteAllText(Path.Combine(root, "scenes", "dirt.json"), """
            { "objects": [ { "name": "Dirt", "tag": "DeformableMesh", "components": [
                { "type": "MeshFilter", "sharedMesh": { "grid": { "columns": 4, "rows": 3 } } },
                { "type": "Vorbel.Deformer.MeshDeformer", "meshColor": "#6b4f2a", "recalculateNormals": true } ] } ] }
            """);
            var dirt = Assert.Single(new ContentLibrary(root).BuildScene(0));
            // Looked up by its full name first and by type afterwards; both must give the same
            // instance.
            var deformer = dirt.Components.Single(c => c.GetType().FullName == "Vorbel.Deformer.MeshDeformer");
            Assert.Equal("Spotless.Game", deformer.GetType().Assembly.GetName().Name);
            var typed = dirt.GetComponent<Vorbel.Deformer.MeshDeformer>()!;
            Assert.Same(deformer, typed);
            Assert.True(typed.recalculateNormals);
            // The hex pairs become channels by dividing by 255, so 6b, which is 107, gives about
            // 0.42.
            Assert.Equal(new Color(0x6b / 255f, 0x4f / 255f, 0x2a / 255f), typed.meshColor);
            // Columns and rows count vertices, not cells: 4 times 3 is 12, while 4 by 3 cells
            // would need 20.
            Assert.Equal(12, dirt.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
