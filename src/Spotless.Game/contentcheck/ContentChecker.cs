using Spotless.Engine;

namespace Spotless.Game.ContentChecks;

/// <summary>
/// Checks a content folder without a window: every scene of the build list is built and then loaded into a
/// world of its own and put through <see cref="LevelChecks"/>; every prefab, resource, material and mesh file
/// is built. A file that fails to load is one problem and the check goes on with the next file.
/// </summary>
public static class ContentChecker
{
    /// <summary>
    /// Frames (at 60 a second) a level runs before the checks: its colliders are in the physics world, the
    /// finish zone has armed and shows, and the ropes and cloths have built their meshes, so the views' triangle
    /// counts hold everything play draws.
    /// </summary>
    public const int SettleFrames = (int)((Flow.LevelActor.ArmDelay + 0.1f) * 60f);

    /// <summary>The folder of scene files outside the level list.</summary>
    public const string DevScenes = "scenes/dev";

    public sealed record Result(IReadOnlyList<ContentProblem> Problems, IReadOnlyList<string> Notes, int Files, int Levels);

    /// <summary>Checks the content folder at <paramref name="contentPath"/> (or the default one).</summary>
    public static Result Run(string? contentPath)
    {
        ContentLibrary library;
        try { library = new ContentLibrary(contentPath, [typeof(ContentChecker).Assembly]); }
        catch (ContentException e) { return new Result([Problem(e)], [], 1, 0); }
        return Run(library);
    }

    public static Result Run(ContentLibrary library)
    {
        var problems = new List<ContentProblem>();
        var notes = new List<string>();
        int files = 0, levels = 0;
        foreach (var scene in library.SceneFiles)
        {
            files++;
            var report = CheckLevel(library, scene);
            problems.AddRange(report.Problems);
            notes.AddRange(report.Notes);
            levels++;
        }
        foreach (var folder in new[] { "prefabs", "resources" })
            foreach (var file in library.ListFiles(folder))
            {
                files++;
                Try(problems, () => library.BuildPrefab(file));
            }
        // The scenes outside the level list (the sandbox the pause panel opens, the dev scenes) are built, not played.
        var levelFiles = new HashSet<string>(library.SceneFiles.Select(ContentLibrary.NormalizePath), StringComparer.Ordinal);
        foreach (var file in library.ListFiles(DevScenes))
        {
            if (levelFiles.Contains(ContentLibrary.NormalizePath(file))) continue;
            files++;
            Try(problems, () => library.BuildSceneFile(file));
        }
        foreach (var file in library.ListFiles("materials")) { files++; Try(problems, () => library.BuildMaterialFile(file)); }
        foreach (var file in library.ListFiles("meshes")) { files++; Try(problems, () => library.BuildMeshFile(file)); }
        return new Result(problems, notes, files, levels);
    }

    /// <summary>Builds one level file, loads it into a fresh world and runs the level checks on it.</summary>
    public static LevelReport CheckLevel(ContentLibrary library, string sceneFile)
    {
        var report = new LevelReport(sceneFile);
        try
        {
            using var host = new GameHost(library.SingleScene(sceneFile));
            host.LoadScene(0);
            host.Tick(SettleFrames, 1f / 60f);
            foreach (var (level, text) in host.World.Log.Recent)
                if (level == LogLevel.Error) report.Add(null, null, $"logged while loading: {text}");
            var checks = LevelChecks.Run(host.World, sceneFile);
            report.Problems.AddRange(checks.Problems);
            report.Notes.AddRange(checks.Notes);
        }
        catch (ContentException e) { report.Problems.Add(Problem(e)); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A level that loads but cannot start is still one line of the report, not the end of the check.
            report.Add(null, null, $"the level fails to start: {e.GetType().Name}: {e.Message}");
        }
        return report;
    }

    /// <summary>Prints one line per problem and a summary; returns the exit code (0 clean, 1 problems).</summary>
    public static int Print(Result result, string root, TextWriter output, bool verbose = false)
    {
        foreach (var p in result.Problems) output.WriteLine(p);
        if (verbose) foreach (var n in result.Notes) output.WriteLine($"  {n}");
        string files = $"{result.Files} files ({result.Levels} level{(result.Levels == 1 ? "" : "s")}) in {root}";
        output.WriteLine(result.Problems.Count == 0
            ? $"spotless --check: {files}: no problems"
            : $"spotless --check: {files}: {result.Problems.Count} problem{(result.Problems.Count == 1 ? "" : "s")}");
        return result.Problems.Count == 0 ? 0 : 1;
    }

    private static void Try(List<ContentProblem> problems, Action build)
    {
        try { build(); }
        catch (ContentException e) { problems.Add(Problem(e)); }
    }

    private static ContentProblem Problem(ContentException e)
    {
        string? field = e.Component is null ? e.Field : e.Field is null ? e.Component : $"{e.Component}.{e.Field}";
        return new ContentProblem(e.File, e.ObjectPath, field, e.Problem);
    }
}
