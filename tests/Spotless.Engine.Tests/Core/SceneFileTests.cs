/*
 * Covers scenes loaded by file path rather than by build index. ThreeFiles writes a small content
 * folder, a GameHost runs on its library, and Scenes.LoadFile and Scenes.LoadReturnLevel ask for
 * changes that the next tick carries out at its end. The scene director, host.World.Scenes, shows
 * what is active and which level to return to. Failed requests must throw at the call and leave
 * the current level playing.
 */
using Spotless.Engine;
using Spotless.Engine.Tests.Content;

namespace Spotless.Engine.Tests.Core;

/// <summary>A scene file outside the build list: loaded by path, with no build index, and the level before it brought back.</summary>
public class SceneFileTests
{
    /// <summary>
    /// Only one.json (index 0) and two.json (index 1) are in the build list; the files under dev
    /// can be reached by path alone.
    /// </summary>
    private static TempContent ThreeFiles() => new(
        ("build.json", """{ "scenes": ["scenes/one.json", "scenes/two.json"] }"""),
        ("scenes/one.json", """{ "objects": [ { "name": "One" } ] }"""),
        ("scenes/two.json", """{ "objects": [ { "name": "Two" } ] }"""),
        ("scenes/dev/side.json", """{ "objects": [ { "name": "Side" } ] }"""),
        ("scenes/dev/other.json", """{ "objects": [ { "name": "Other" } ] }"""));

    [Fact]
    public void A_scene_file_replaces_the_level_and_the_level_it_replaced_comes_back()
    {
        using var c = ThreeFiles();
        using var host = new GameHost(c.Library());
        var unloaded = new List<string>();
        host.World.Scenes.Unloading += s => unloaded.Add(s.name);
        // Starts at index 1, so the ReturnIndex expected later cannot be mistaken for a default of
        // 0.
        host.LoadScene(1);
        host.Tick(0.016f);

        Scenes.LoadFile("scenes/dev/side");
        Assert.NotNull(host.World.FindObject("Two")); // deferred to the end of the frame
        host.Tick(0.016f);
        var d = host.World.Scenes;
        Assert.Null(host.World.FindObject("Two")); // kept switched off, out of sight
        Assert.NotNull(host.World.FindObject("Side"));
        // A scene outside the list has index -1, keeps the path as it was asked for, and takes its
        // name from the last part: "scenes/dev/side" gives "side".
        Assert.Equal((-1, "scenes/dev/side", "side", Scene.OutsideBuildList, 1),
            (d.ActiveIndex, d.ActiveFile, d.ActiveScene.name, d.ActiveScene.buildIndex, d.ReturnIndex));

        // A second file from the first keeps the way back to the level.
        Scenes.LoadFile("scenes/dev/other");
        host.Tick(0.016f);
        // ReturnIndex still names the build level, not the scene file that was just replaced.
        Assert.Equal(1, d.ReturnIndex);

        Assert.True(Scenes.LoadReturnLevel());
        host.Tick(0.016f);
        Assert.NotNull(host.World.FindObject("Two"));
        Assert.Null(host.World.FindObject("Other"));
        // Back in the level, the file is null and the return index is -1 again, so the next
        // LoadReturnLevel yields false and queues nothing.
        Assert.Equal((1, null, -1), (d.ActiveIndex, d.ActiveFile, d.ReturnIndex));
        Assert.Equal(["side", "other"], unloaded); // the level was suspended, not unloaded

        // Back in a level there is nothing to return to.
        Assert.False(Scenes.LoadReturnLevel());
        Assert.False(d.HasPendingLoad);
    }

    /// <summary>
    /// Each row gives the path asked for, the file the message must name and the problem it must
    /// state. The extension is added when missing and not doubled when present, as the second row
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("scenes/dev/missing", "scenes/dev/missing.json", "missing file")]
    [InlineData("scenes/dev/broken.json", "scenes/dev/broken.json", "malformed JSON at line 1")]
    [InlineData("scenes/dev/unknown", "scenes/dev/unknown.json", "NoSuchComponent")]
    [InlineData("../outside", "../outside.json", "leaves the content folder")]
    public void A_bad_scene_file_is_refused_where_it_is_asked_for_and_the_level_plays_on(string path, string named, string problem)
    {
        using var c = ThreeFiles();
        c.Write("scenes/dev/broken.json", """{ "objects": [ """);
        c.Write("scenes/dev/unknown.json", """{ "objects": [ { "name": "X", "components": [ { "type": "NoSuchComponent" } ] } ] }""");
        using var host = new GameHost(c.Library());
        host.LoadScene(0);
        host.Tick(0.016f);

        // The error comes from the call itself, not from a later tick, so the caller learns of it
        // and no load is left pending.
        var e = Assert.Throws<ContentException>(() => Scenes.LoadFile(path));
        Assert.Contains(named, e.Message);
        Assert.Contains(problem, e.Message);
        Assert.False(host.World.Scenes.HasPendingLoad);
        // A tick would carry out a queued load, so finding "One" after it proves that the level
        // stayed.
        host.Tick(0.016f);
        Assert.NotNull(host.World.FindObject("One"));
        Assert.Equal(0, host.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void Content_made_in_code_has_no_scene_files()
    {
        using var host = new GameHost(new CodeContent().AddScene("one", _ => { }));
        host.LoadScene(0);
        // Here the content as a whole has no files, so the error is an InvalidOperationException
        // rather than the ContentException of a bad file; it still names the path.
        var e = Assert.Throws<InvalidOperationException>(() => Scenes.LoadFile("scenes/dev/side"));
        Assert.Contains("scenes/dev/side", e.Message);
    }
}
