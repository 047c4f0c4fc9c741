/*
 * Runs the content checker first on the shipped content, which must come out clean, and then on
 * temporary copies with one fault each. Every row of Faults supplies a text replacement and the
 * file, object, field and words that some reported problem must carry. The same result is then
 * printed, so that the return value, the problem's line and the closing summary are checked along
 * with the collected data.
 */
using Spotless.Engine;
using Spotless.Game.ContentChecks;

namespace Spotless.Game.Tests.Content;

/// <summary>
/// The content checker on small broken copies of level 1: each kind of fault is one line naming the file, the
/// object and the field, and the check goes on past a file that does not load.
/// </summary>
public class ContentCheckerTests
{
    [Fact]
    public void The_shipped_content_has_no_problems()
    {
        // The cast picks the overload that takes a path; null stands for no folder of the caller's
        // choosing.
        var result = ContentChecker.Run((string?)null);
        Assert.True(result.Problems.Count == 0, string.Join("\n", result.Problems));
        // Comparing with the library's own count shows that no level was passed over, which an
        // empty problem list alone would not prove.
        Assert.Equal(new ContentLibrary().SceneCount, result.Levels);
        var output = new StringWriter();
        // Print gives 0 when there are no problems and 1 when there are some, as the fault test
        // below expects.
        Assert.Equal(0, ContentChecker.Print(result, "content", output));
        Assert.Contains("no problems", output.ToString());
    }

    /// <summary>Case, file edited, text replaced, its replacement, then the file, object and field the problem must name and a word of its message.</summary>
    public static TheoryData<string, string, string, string, string, string?, string?, string> Faults => new()
    {
        { "dirt moved into a building", "scenes/level1.json", "\"position\": [0.4, 0.02, 4.8]", "\"position\": [16.0, 0.02, 0.5]",
          "scenes/level1.json", "Mud 1", "position", "cannot walk to" },
        { "player spawned in a wall", "scenes/level1.json", "\"Player\": { \"position\": [0, 0, 0] }", "\"Player\": { \"position\": [-2.55, 0, -12.3] }",
          "scenes/level1.json", "Player", "position", "inside" },
        { "finish zone over nothing", "scenes/level1.json", "\"Finish Zone\": { \"position\": [0, 0, 46]", "\"Finish Zone\": { \"position\": [0, 0, 400]",
          "scenes/level1.json", "Finish Zone", "position", "nothing to stand on" },
        { "the tanker filled once", "scenes/level1.json", "\"tankerFillCount\": 3", "\"tankerFillCount\": 1",
          "scenes/level1.json", "Dirt", "tankerFillCount", "at least twice" },
        { "a misspelt field", "scenes/level1.json", "\"tankerFillCount\": 3", "\"tankerFilCount\": 3",
          "scenes/level1.json", "Dirt", "MeshManager.tankerFilCount", "unknown field" },
        { "walls too low to close the play area", "prefabs/streets/wall.json", "\"size\": [1, 1, 1]", "\"size\": [1, 0.01, 1]",
          "scenes/level1.json", "Player", null, "the play area is open" },
        { "a prop too detailed for the camera's views", "scenes/level1.json", "{\"prefab\": \"prefabs/props/lamp\", \"position\": [6, 0.1, -6], \"rotation\": [0, -90, 0]},",
          "{\"name\": \"Heavy\", \"position\": [0, 0.1, 4], \"components\": [{\"type\": \"MeshFilter\", \"sharedMesh\": {\"sphere\": {\"radius\": 0.3, \"segments\": 400, \"rings\": 200}}}, {\"type\": \"MeshRenderer\", \"sharedMaterial\": \"materials/props\"}]},",
          "scenes/level1.json", "Camera Rig", "gameView", "over the budget" },
        { "an unknown component", "scenes/level1.json", "{\"type\": \"MeshManager\", \"tankerFillCount\": 3}", "{\"type\": \"MeshManagr\", \"tankerFillCount\": 3}",
          "scenes/level1.json", "Dirt", "MeshManagr", "unknown component type" },
        { "a missing prefab file", "scenes/level1.json", "\"prefab\": \"prefabs/props/dirt_mud\",\n          \"name\": \"Mud 1\"", "\"prefab\": \"prefabs/props/dirt_mudd\",\n          \"name\": \"Mud 1\"",
          "scenes/level1.json", "Dirt", null, "missing prefab file 'prefabs/props/dirt_mudd.json'" },
        { "a bad colour", "scenes/level1.json", "\"fogColor\": \"#cfe0ec\"", "\"fogColor\": \"#cfe0e\"",
          "scenes/level1.json", "Atmosphere", "RenderSettings.fogColor", "bad colour" },
        { "malformed JSON", "scenes/level1.json", "\"name\": \"Dirt\",", "\"name\": \"Dirt\" \"oops\",",
          "scenes/level1.json", null, null, "malformed JSON at line" },
        { "a broken prefab", "prefabs/tanker.json", "\"name\"", "\"nmae\"",
          "prefabs/tanker.json", null, null, "" },
        { "a broken sandbox, which the pause panel opens", "scenes/dev/sandbox.json", "\"type\": \"StreetReturn\"", "\"type\": \"StreetRetrun\"",
          "scenes/dev/sandbox.json", "Sandbox UI", "StreetRetrun", "unknown component type" },
    };

    /// <summary>
    /// The file edited and the file blamed may differ: lowering the wall prefab is reported against
    /// level 1, at the Player, because only there does the play area come open. A null object or
    /// field means the row does not care which one is named.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_one_line_naming_file_object_and_field(string fault, string file, string from, string to,
        string inFile, string? objectName, string? field, string words)
    {
        // The build list is cut to one scene, which keeps each row short and makes the level count
        // at the end exactly 1. The other files are still copied, so the sandbox row can find its
        // fault outside the build list.
        using var copy = new ContentCopy("scenes/level1.json");
        // Edit fails if the text to replace is missing, so a row that no longer matches the
        // shipped content shows up here and not as a checker that found nothing.
        copy.Edit(file, from, to);
        var result = ContentChecker.Run(copy.Root);
        var output = new StringWriter();
        Assert.True(ContentChecker.Print(result, copy.Root, output) == 1, $"{fault}: the checker found nothing");
        var lines = output.ToString();
        // The object name must equal a whole segment of the path: 'Dirt' matches 'Street/Dirt' but
        // not 'Street/Dirt 2'. Other problems may be reported beside the expected one, and empty
        // words match every message.
        var hit = result.Problems.FirstOrDefault(p => p.File == inFile
            && (objectName is null || (p.ObjectPath ?? "").Split('/').Contains(objectName))
            && (field is null || p.Field == field) && p.Message.Contains(words));
        Assert.True(hit is not null, $"{fault}: no problem names {inFile} / {objectName} / {field} / '{words}' in\n{lines}");
        Assert.Contains(hit.ToString(), lines);
        // Trimming comes first, since a trailing line break would make the last piece empty.
        var summary = lines.TrimEnd().Split('\n')[^1];
        // The singular word fits both '1 problem' and '2 problems'.
        Assert.Contains($"{result.Problems.Count} problem", summary);
        // A file that does not load is one line; the other files are still checked.
        Assert.True(result.Files > 1 && result.Levels == 1, summary);
    }
}
