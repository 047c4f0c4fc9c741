/*
 * Turns the argument array into a LaunchOptions and hands it to the caller's function, whose
 * result becomes the exit code. Checking happens while parsing: custom parsers and validators
 * attached to the options add errors to the parse result, and a validator on the root command
 * checks combinations. Any error prints to standard error and returns 2 before the function is
 * called. The text helpers for sizes and frame lists run twice, first in a validator to accept or
 * refuse the text, then in the action to produce the values, so the action can rely on text that
 * already passed.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Spotless.Desktop;

/// <summary>Parses the command line into <see cref="LaunchOptions"/>; bad input gets a message naming the option.</summary>
internal static class CommandLine
{
    /// <summary>Runs <paramref name="run"/> with the parsed options; returns the exit code (non-zero on bad arguments).</summary>
    public static int Run(string[] args, Func<LaunchOptions, int> run)
    {
        var level = new Option<int?>("--level") { Description = "Start at level N (0-based index in the build list)." };
        // Only the form is checked here, because the number of levels is not known yet. DesktopApp
        // takes the index modulo the scene count: with 3 scenes, level 5 opens scene 2.
        level.CustomParser = r => WholeNumber(r, "--level");
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, the log and screenshots (default: the user data folder)." };
        // An empty folder name must not quietly mean the player's real data folder.
        NotEmpty(dataDir, "a folder name");
        var size = new Option<string?>("--size") { Description = "Window size as WxH, for example 1280x720." };
        size.Validators.Add(r =>
        {
            // Null means the option was not given, which is valid; the action then keeps its
            // default size.
            var s = r.GetValueOrDefault<string?>();
            if (s is not null && !TryParseSize(s, out _, out _)) r.AddError($"--size '{s}' is not WxH with both between 64 and 16384, for example 1280x720.");
        });
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)." };
        var frames = new Option<int>("--frames") { Description = "Quit after N frames." };
        // The fallback only satisfies the non-nullable type: WholeNumber returns null after adding
        // an error, and an error keeps the run from starting. An explicit 0 equals leaving the
        // option out, which DesktopApp treats as no frame limit.
        frames.CustomParser = r => WholeNumber(r, "--frames") ?? 0;
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG at PATH." };
        // DesktopApp compares these numbers with a counter that starts at 0, and drops the
        // extension of the screenshot path first: shot.png with 300 saves shot-300.png. Without
        // --screenshot the list has no effect there.
        var shotFrames = new Option<string?>("--shot-frames") { Description = "With --screenshot PATH: also save PATH-N.png at each listed frame, for example 300,900,1500." };
        shotFrames.Validators.Add(r =>
        {
            var s = r.GetValueOrDefault<string?>();
            if (s is not null && !TryParseFrames(s, out _)) r.AddError($"--shot-frames '{s}' is not a comma-separated list of frame numbers, for example 300,900.");
        });
        var fixedStep = new Option<bool>("--fixed-step") { Description = "Advance exactly 1/60 s of game time per frame, with no frame-rate cap." };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the game's autopilot play." };
        var content = new Option<string?>("--content") { Description = "Content root folder (default: the content folder next to the game)." };
        var scene = new Option<string?>("--scene") { Description = "Open one scene directly: a scene file, 'showcase' for the renderer showcase, or 'axes' for the handedness check." };
        var bench = new Option<bool>("--bench") { Description = "Run the renderer benchmark scene and print frame-time figures." };
        var check = new Option<bool>("--check") { Description = "Check the content without a window: load every level and prefab of the build list, run the level checks, print one line per problem; exit 0 when clean, 1 when not." };
        var watch = new Option<bool>("--watch") { Description = "Reload the current level when one of its content files changes; a file with an error is shown on screen and the last good level keeps running." };
        var record = new Option<string?>("--record") { Description = "Record the run's input to FILE (with the content's and the build's identity) when the game quits." };
        var replay = new Option<string?>("--replay") { Description = "Play back a recording made with --record, F9 or the autopilot, checking the money, share and stored keys at every level end." };
        replay.Validators.Add(r =>
        {
            var s = r.GetValueOrDefault<string?>();
            // Tests only that the file exists, so a mistyped path is refused before a window
            // opens; the contents are read later, when the replay is created.
            if (s is not null && !File.Exists(s)) r.AddError($"--replay: the recording '{s}' does not exist.");
        });
        var exportSounds = new Option<string?>("--export-sounds") { Description = "Write every game sound as a WAV file into FOLDER, print their levels, and quit." };
        var msaa = new Option<MsaaMode>("--msaa") { Description = "Multisampling: auto (on unless the GL driver is software), on or off.", DefaultValueFactory = _ => MsaaMode.Auto };
        msaa.CustomParser = r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            // Enum.TryParse also accepts numbers, so "1" could pass as a member; the int.TryParse
            // test refuses it, and IsDefined refuses values that match no member. Case is ignored,
            // so "ON" works.
            if (Enum.TryParse<MsaaMode>(text, ignoreCase: true, out var mode) && Enum.IsDefined(mode) && !int.TryParse(text, out _)) return mode;
            r.AddError($"--msaa '{text}' is not one of auto, on, off.");
            return MsaaMode.Auto;
        };

        NotEmpty(screenshot, "a file name");
        NotEmpty(exportSounds, "a folder name");
        NotEmpty(record, "a file name");
        NotEmpty(replay, "a file name");
        NotEmpty(content, "a folder name");
        NotEmpty(scene, "a scene");
        // An option must be in this list to be recognised on the command line; declaring it above
        // is not enough.
        var root = new RootCommand("Spotless: clean the street, fill the tanker, sell, upgrade.")
        {
            level, dataDir, size, fullscreen, frames, screenshot, shotFrames, fixedStep, autopilot, content, scene, bench, msaa, check, exportSounds, watch, record, replay,
        };
        // These rules involve several options, so they sit on the root command, where every
        // option's value can be read. Each broken rule adds its own error, so one run can report
        // several conflicts.
        root.Validators.Add(r =>
        {
            bool replaying = r.GetValue(replay) is not null;
            if (replaying && r.GetValue(record) is not null) r.AddError("--replay and --record cannot be used together.");
            if (replaying && r.GetValue(autopilot)) r.AddError("--replay plays recorded input; it cannot be used with --autopilot.");
            if (replaying && r.GetValue(watch)) r.AddError("--replay needs the content it was recorded with; it cannot be used with --watch.");
            if (replaying && (r.GetValue(scene) is not null || r.GetValue(bench))) r.AddError("--replay plays the build list's levels; it cannot be used with --scene or --bench.");
        });
        int exit = 0;
        root.SetAction(parse =>
        {
            int w = 1280, h = 720;
            var sizeText = parse.GetValue(size);
            // The result can be ignored because the --size validator has already refused bad text.
            // On a failure the out arguments would overwrite the 1280x720 defaults.
            if (sizeText is not null) TryParseSize(sizeText, out w, out h);
            // Options that were not given arrive as null, false or 0. A missing --shot-frames is
            // passed on as empty text, which TryParseFrames reads as an empty list.
            var options = new LaunchOptions
            {
                Level = parse.GetValue(level),
                DataDir = parse.GetValue(dataDir),
                Width = w,
                Height = h,
                Fullscreen = parse.GetValue(fullscreen),
                Frames = parse.GetValue(frames),
                ScreenshotPath = parse.GetValue(screenshot),
                ShotFrames = TryParseFrames(parse.GetValue(shotFrames) ?? "", out var list) ? list : [],
                FixedStep = parse.GetValue(fixedStep),
                Autopilot = parse.GetValue(autopilot),
                ContentPath = parse.GetValue(content),
                ScenePath = parse.GetValue(scene),
                Bench = parse.GetValue(bench),
                Msaa = parse.GetValue(msaa),
                Check = parse.GetValue(check),
                Watch = parse.GetValue(watch),
                RecordPath = parse.GetValue(record),
                ReplayPath = parse.GetValue(replay),
                ExportSounds = parse.GetValue(exportSounds),
            };
            exit = run(options);
            return exit;
        });
        var result = root.Parse(args);
        // Must come before Invoke, so that bad input gets these messages and exit code 2. All
        // errors are printed, not just the first.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) Console.Error.WriteLine($"spotless: {e.Message}");
            Console.Error.WriteLine("spotless: see --help for the options.");
            return 2;
        }
        return result.Invoke();
    }

    /// <summary>
    /// Splits on commas and trims each part, so "300, 900" gives 300 and 900. An empty part, as in
    /// "300,,900" or after a trailing comma, fails the whole list. Order and duplicates are kept.
    /// </summary>
    public static bool TryParseFrames(string text, out int[] frames)
    {
        frames = [];
        // Splitting empty text would give one empty part and fail, yet the action passes empty
        // text when the option is missing.
        if (text.Length == 0) return true;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        var list = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out list[i])) return false;
        // Assigned only once every part has parsed, so a failure leaves the caller an empty array
        // rather than a half-filled one.
        frames = list;
        return true;
    }

    /// <summary>
    /// Adds a validator that refuses empty or blank text. A null value means the option was not
    /// given and passes.
    /// </summary>
    private static void NotEmpty(Option<string?> option, string what)
        => option.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } v && string.IsNullOrWhiteSpace(v)) r.AddError($"{option.Name} needs {what}, found an empty one.");
        });

    /// <summary>
    /// A whole number from 0 to 2147483647, written in plain digits: "0x10", "1e3", "-1" and numbers too big
    /// for the game are refused with a message naming the option, not turned into an exception.
    /// </summary>
    private static int? WholeNumber(ArgumentResult r, string option)
    {
        // With no token the text is empty, which fails the parse below and is reported like any
        // other bad value.
        string text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value)) return value;
        r.AddError($"{option} '{text}' is not a whole number from 0 to {int.MaxValue}.");
        return null;
    }

    /// <summary>
    /// Needs exactly two numbers around one x, in either case: "1280X720" passes, "1280x720x2" and
    /// "63x720" do not. The out values mean something only when this returns true, since "63x720"
    /// still leaves 63 in the width.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        // The chain below stops at its first failure, possibly before either number is parsed, so
        // both need a value first.
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
