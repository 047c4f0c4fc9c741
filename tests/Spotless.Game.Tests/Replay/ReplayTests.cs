/*
 * Records autopilot runs of the game's first scene, replays them through Replayer, and compares
 * the stores and world fingerprint that come out. A recording is made by attaching an
 * InputRecorder to a host before its scene loads, ticking a fixed number of frames, and taking the
 * result as a Recording. Replayer.Create then either returns a replay or gives null with the
 * reason, so tests check for null before calling Run. Files go into a temporary folder that
 * Dispose removes.
 */
using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Replays;
using Xunit.Abstractions;

namespace Spotless.Game.Tests.Replay;

/// <summary>
/// Input recordings: a run of level 1 recorded and replayed reaches the same stores and the same world state,
/// a changed frame shows as a difference, and a recording for other content or another build is refused with
/// the reason.
/// </summary>
public class ReplayTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// A fixed step of 1/30 s turns frame counts into time: 300 frames are 10 s and 2,000 are about
    /// 67 s.
    /// </summary>
    private const float Frame = 1f / 30f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random name gives each
    /// case its own folder. It is created only by the tests that write files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "spotless-replay-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A root points the library at another content folder, as the refusal test does with its copy;
    /// null leaves the choice to the library.
    /// </summary>
    private static ContentLibrary Library(string? root = null) => new(root, [typeof(GameManager).Assembly]);

    /// <summary>The autopilot plays <paramref name="frames"/> frames of level 1 from a fresh install, recorded.</summary>
    private static Recording RecordLevelOne(ContentLibrary library, int frames, out GameHost host)
    {
        // The host goes back to the caller still alive, and the caller must dispose it. In-memory
        // stores start empty, so nothing from an earlier run can affect this one.
        host = new GameHost(library, new StoreSet(new MemoryKeyValueStore(), new MemorySaveFileStore()));
        // Attached before the scene loads, so that the recording covers the session from its
        // start.
        var recorder = new InputRecorder(host, library.Root);
        host.LoadScene(0);
        Spotless.Game.Autopilot.Autopilot.Attach();
        host.Tick(frames, Frame);
        var rec = recorder.Whole();
        recorder.Dispose();
        return rec;
    }

    [Fact]
    public void A_recorded_two_thousand_frame_run_of_level_one_replays_to_the_same_keys_and_world_state()
    {
        var library = Library();
        var rec = RecordLevelOne(library, 2000, out var original);
        // Kept alive through the replay because its stores and world are the expected values
        // further down.
        using (original)
        {
            Directory.CreateDirectory(_dir);
            string file = Path.Combine(_dir, "level1.rec");
            rec.Save(file);
            // Replays what was read back from disk, so a loss in saving or loading shows up as a
            // difference too.
            var loaded = Recording.Load(file);
            Assert.Equal(2000, loaded.frames.Count);
            // The run did something worth comparing: money earned and dirt taken.
            Assert.True(original.World.Stores.Prefs.GetFloat(SavedProgress.Money) > 0f, "the autopilot sold nothing in 2,000 frames");

            // On refusal Create returns null, and the reason becomes the text of the test failure.
            using var replay = Replayer.Create(loaded, library, out var refusal) ?? throw new Xunit.Sdk.XunitException(refusal);
            replay.Run();
            foreach (var r in replay.Results) output.WriteLine(r.ToString());
            Assert.True(replay.AllSame, string.Join("\n", replay.Results));

            // Compared directly too: every stored key and the fingerprint of the whole world.
            var (wantPrefs, wantSaves, gotPrefs, gotSaves) = (new List<StoredEntry>(), new List<StoredEntry>(), new List<StoredEntry>(), new List<StoredEntry>());
            original.World.Stores.TryCopyEntries(wantPrefs, wantSaves);
            replay.Host.World.Stores.TryCopyEntries(gotPrefs, gotSaves);
            Assert.Equal(wantPrefs, gotPrefs);
            Assert.Equal(wantSaves, gotSaves);
            Assert.Equal(WorldFingerprint.Compute(original.World), WorldFingerprint.Compute(replay.Host.World));
        }
    }

    [Fact]
    public void A_replay_whose_input_was_changed_reports_where_it_went_another_way()
    {
        var library = Library();
        var rec = RecordLevelOne(library, 600, out var original);
        original.Dispose();
        // Hold the stick the other way for half a second in the middle of the run.
        for (int i = 300; i < 315; i++)
        {
            var f = rec.frames[i];
            // Negating alone would leave a stick at rest unchanged, so 0.5 is added: (0, 0)
            // becomes (0.5, 0) and (1, 0) becomes (-0.5, 0).
            f.input.move = -f.input.move + new System.Numerics.Vector2(0.5f, 0f);
            // Stores the frame again so that the change reaches the list even if the frame is a
            // value type.
            rec.frames[i] = f;
        }
        using var replay = Replayer.Create(rec, library, out var refusal) ?? throw new Xunit.Sdk.XunitException(refusal);
        replay.Run();
        var end = Assert.Single(replay.Results);
        Assert.False(end.Same);
        Assert.Contains(end.Differences, d => d.StartsWith("world state", StringComparison.Ordinal));
    }

    [Fact]
    public void The_last_seconds_file_holds_the_whole_session_marked_where_those_seconds_begin()
    {
        var library = Library();
        using var host = new GameHost(library, new StoreSet(new MemoryKeyValueStore(), new MemorySaveFileStore()));
        using var recorder = new InputRecorder(host, library.Root);
        host.LoadScene(0);
        Spotless.Game.Autopilot.Autopilot.Attach();
        host.Tick(900, Frame);

        // A state in the middle of a session cannot be rebuilt, so the file starts with the session and marks the last 10 s.
        var recent = recorder.Recent(10);
        Assert.Equal(900, recent.frames.Count);
        // Ten seconds are 300 frames, so the mark belongs at frame 600; one frame either way
        // allows for rounding.
        Assert.Equal(900 - 300, recent.focusFrame, tolerance: 1);
        Directory.CreateDirectory(_dir);
        recent.Save(Path.Combine(_dir, "f9.rec"));

        using var replay = Replayer.Create(Recording.Load(Path.Combine(_dir, "f9.rec")), library, out var refusal) ?? throw new Xunit.Sdk.XunitException(refusal);
        Assert.Equal(recent.focusFrame, replay.FocusFrame);
        replay.Run();
        Assert.True(replay.AllSame, string.Join("\n", replay.Results));
    }

    /// <summary>
    /// Each word selects one branch of the test below, and any word other than "content" takes the
    /// build branch.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "content", "build" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_recording_for_other_content_or_another_build_is_refused_with_the_reason(string change)
    {
        var library = Library();
        var rec = RecordLevelOne(library, 30, out var original);
        original.Dispose();
        // The edit is made in a throwaway copy, so the content that other tests load stays as it
        // is.
        using var copy = new Spotless.Game.Tests.Content.ContentCopy();
        var root = copy.Root;
        string reason;
        if (change == "content")
        {
            var level = Path.Combine(root, "scenes", "level1.json");
            // The search text must match the level file exactly, since Replace leaves the text as
            // it was when it finds nothing, and then there would be no changed content to refuse.
            File.WriteAllText(level, File.ReadAllText(level).Replace("\"tankerFillCount\": 3", "\"tankerFillCount\": 4"));
            Assert.Null(Replayer.Create(rec, Library(root), out var why));
            reason = why!;
            Assert.Contains("other content", reason);
            Assert.Contains("scenes/level1.json changed", reason);
        }
        else
        {
            // The copied content is left unedited here, so the build string is the difference
            // under test.
            rec.build = "0.9.0 engine 00 game 00";
            Assert.Null(Replayer.Create(rec, Library(root), out var why));
            reason = why!;
            Assert.Contains("another build (0.9.0 engine 00 game 00)", reason);
        }
        output.WriteLine(reason);
    }

    [Fact]
    public void A_file_that_is_not_a_recording_is_named_in_the_error()
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "notes.rec");
        File.WriteAllText(file, "not a recording");
        var e = Assert.Throws<RecordingException>(() => Recording.Load(file));
        Assert.Contains(file, e.Message);
    }

    public void Dispose()
    {
        // Deleting a folder that does not exist would throw, and some tests never create it.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
