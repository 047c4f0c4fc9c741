/*
 * Plays the first scene under the autopilot with and without an input recorder, then feeds the
 * last recording through a file into a headless replay. The replay is timed, and the world it
 * leaves behind serves as the subject for the input capture and fingerprint timings. One content
 * library is shared by the live runs, the replay and the closing level check, so the steps in Run
 * depend on their order.
 */
using System.Diagnostics;
using Spotless.Engine;
using Spotless.Game.ContentChecks;
using Spotless.Game.Flow;
using Spotless.Game.Replays;

namespace Spotless.Bench;

/// <summary>
/// What the authoring and bug-report tools cost: the input recorder's share of a level-1 frame and its memory
/// per frame, a world fingerprint, replay speed without a window, and the level checks of one level.
/// </summary>
internal sealed class ReplayBench : IBenchmark
{
    public string Name => "replay";
    public string Description => "input recorder cost per frame, world fingerprint, headless replay speed, level checks per level";

    /// <summary>
    /// Simulated seconds per tick: 1,500 timed frames stand for 50 s of play.
    /// </summary>
    private const float Frame = 1f / 30f;
    private const int Frames = 1500;

    public void Run()
    {
        var library = new ContentLibrary(null, [typeof(GameManager).Assembly]);
        PlayMs(library, record: false, out _); // warm-up
        // Taking the smaller of two runs drops time lost to outside interruptions.
        double plain = Math.Min(PlayMs(library, record: false, out _), PlayMs(library, record: false, out _));
        double recorded = Math.Min(PlayMs(library, record: true, out _), PlayMs(library, record: true, out var recording));
        Console.WriteLine($"level 1, autopilot, {Frames} frames (best of two): {plain:F3} ms a frame; with the recorder {recorded:F3} ms");

        var file = Path.Combine(Path.GetTempPath(), $"spotless-replay-bench-{Environment.ProcessId}.rec");
        // Non-null because the last PlayMs call had record set, the only case in which it returns
        // a recording.
        recording!.Save(file);
        Console.WriteLine($"recording: {recording.frames.Count} frames, {new FileInfo(file).Length / (double)recording.frames.Count:F1} bytes a frame on disk");

        using var replay = Replayer.Create(Recording.Load(file), library, out var refusal) ?? throw new InvalidOperationException(refusal);
        File.Delete(file);
        long t0 = Stopwatch.GetTimestamp();
        replay.Run();
        double replayMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // Frames per second times the frame length gives the speed-up: 3,000 frames in 1,000 ms
        // would print 3,000 frames a second and 100x.
        Console.WriteLine($"headless replay: {replay.FrameCount / (replayMs / 1000):F0} frames a second ({replay.FrameCount * Frame / (replayMs / 1000):F0}x real time), every checkpoint the same: {replay.AllSame}");

        var world = replay.Host.World;
        // The median comes in milliseconds, so the factor of 1,000 turns it into microseconds.
        double captureUs = Measure.MedianMs(1000, 20000, () => InputFrame.Capture(world, Frame)) * 1000;
        double captureBytes = Measure.AllocatedBytesPerRun(10000, () => InputFrame.Capture(world, Frame));
        Console.WriteLine($"capturing one frame's input: {captureUs:F2} µs, {captureBytes:F0} B (the recording keeps {System.Runtime.CompilerServices.Unsafe.SizeOf<InputFrame>()} B a frame in memory)");
        double fingerprintMs = Measure.MedianMs(3, 20, () => WorldFingerprint.Compute(world));
        Console.WriteLine($"world fingerprint of level 1 ({world.ObjectCount} objects): {fingerprintMs:F2} ms");

        double checkMs = Measure.MedianMs(1, 5, () => ContentChecker.CheckLevel(library, library.SceneFiles[0]));
        Console.WriteLine($"level checks of {library.SceneFiles[0]} (load, settle, all checks): {checkMs:F0} ms");
    }

    private static double PlayMs(ContentLibrary library, bool record, out Recording? recording)
    {
        using var host = new GameHost(library, new StoreSet(new MemoryKeyValueStore(), new MemorySaveFileStore()));
        // Attached before the scene loads, so it is already in place for the load and the untimed
        // frames; it is disposed before the host it was given.
        using var recorder = record ? new InputRecorder(host, library.Root) : null;
        host.LoadScene(0);
        Spotless.Game.Autopilot.Autopilot.Attach();
        // Two simulated seconds run off the clock, keeping the level's opening out of the average.
        host.Tick(60, Frame);
        long t0 = Stopwatch.GetTimestamp();
        host.Tick(Frames, Frame);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / Frames;
        // Taken after the clock is read, so assembling the recording does not count as frame cost;
        // null without a recorder.
        recording = recorder?.Whole();
        return ms;
    }
}
