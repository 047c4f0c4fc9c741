using Spotless.Engine;

namespace Spotless.Game.Replays;

/// <summary>
/// Plays a <see cref="Recording"/> back: a host of its own on in-memory copies of the recorded stores (the
/// player's data is never touched), the recorded start level, then each frame's input written as the raw
/// input before its snapshot and ticked with its recorded frame time. At every checkpoint the state reached is
/// compared with the recorded one; <see cref="Results"/> says which matched.
/// </summary>
[MainThreadOnly]
public sealed class Replayer : IDisposable
{
    private readonly Recording _recording;
    private int _next;
    private int _checkpoint;

    public sealed record Result(Checkpoint Expected, IReadOnlyList<string> Differences)
    {
        public bool Same => Differences.Count == 0;
        public override string ToString() => Same ? $"{Expected.Describe()}: same" : $"{Expected.Describe()}: DIFFERENT: {string.Join("; ", Differences)}";
    }

    private Replayer(Recording recording, IContentSource content)
    {
        _recording = recording;
        Host = new GameHost(content, StoreSet.InMemory(recording.startPrefs, recording.startSaves));
        Host.BeforeInput = (w, _) => _recording.frames[_next].Feed(w);
        Host.World.Scenes.Unloading += scene => Check(scene.name, "level end");
    }

    /// <summary>
    /// A replayer for <paramref name="recording"/> on the content at <paramref name="library"/>, or null with
    /// the reason when it belongs to another build or other content.
    /// </summary>
    public static Replayer? Create(Recording recording, ContentLibrary library, out string? refusal)
    {
        refusal = ReplayIdentity.Mismatch(recording, library.Root);
        if (refusal is not null) return null;
        if (recording.startScene < 0 || recording.startScene >= library.SceneCount)
        {
            refusal = $"the recording starts at scene {recording.startScene}, which the build list does not have";
            return null;
        }
        return new Replayer(recording, library);
    }

    public GameHost Host { get; }
    public int Frame => _next;
    public int FrameCount => _recording.frames.Count;
    /// <summary>The frame the recording was saved to show from (see <see cref="Recording.focusFrame"/>).</summary>
    public int FocusFrame => _recording.focusFrame;
    public bool Finished => _next >= _recording.frames.Count;
    public List<Result> Results { get; } = new();
    /// <summary>Raised at each checkpoint with what the comparison found.</summary>
    public event Action<Result>? Checked;
    public bool AllSame => Results.Count == _recording.checkpoints.Count && Results.TrueForAll(r => r.Same);

    /// <summary>Loads the recorded start level; call once, before the first <see cref="Step"/>.</summary>
    public void Start() => Host.LoadScene(_recording.startScene);

    /// <summary>Plays one recorded frame; false once there are none left (the end checkpoint is then compared).</summary>
    public bool Step()
    {
        if (Finished) return false;
        Host.Tick(_recording.frames[_next].deltaTime);
        _next++;
        if (Finished) Check(Host.World.Scenes.ActiveScene.name, "end");
        return true;
    }

    /// <summary>Plays the recording without a window, to its end or until <paramref name="checkpoints"/> checkpoints were compared.</summary>
    public void Run(int checkpoints = int.MaxValue)
    {
        Start();
        while (Results.Count < checkpoints && Step()) { }
    }

    private void Check(string scene, string kind)
    {
        // Unloading fires inside the frame's Tick, after its input was consumed: _next has not moved yet.
        int frame = kind == "end" ? _next : _next + 1;
        var actual = Checkpoint.Take(Host.World, frame, scene, kind);
        if (_checkpoint >= _recording.checkpoints.Count)
        {
            Report(new Result(actual, [$"reached {kind} of {scene} at frame {frame}, which the recording does not have"]));
            return;
        }
        var expected = _recording.checkpoints[_checkpoint++];
        Report(new Result(expected, expected.Differences(actual)));
    }

    private void Report(Result r)
    {
        Results.Add(r);
        Checked?.Invoke(r);
    }

    public void Dispose() => Host.Dispose();
}
