/*
 * Holds a recorded run in memory and moves it to and from one gzip-compressed binary file. Save
 * and Load are the entry points; the private Write and Read walk the same fields in the same
 * order. The file has no field names or offsets, so the order of calls is the format: a change on
 * one side needs its match on the other and a new FormatVersion. Lists are stored as a count
 * followed by their items, and Load reports bad or unreadable files as RecordingException.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Spotless.Engine;

namespace Spotless.Game.Replays;

/// <summary>A file that is not a recording, or a damaged one: the message says which and where.</summary>
public sealed class RecordingException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// A run's input frame by frame, where it started (the level and both stores, so a replay never needs the
/// player's own data) and the checkpoints a replay must reach, with the build and content it belongs to.
/// Stored as a compressed binary file; every float keeps its exact bits.
/// </summary>
public sealed class Recording
{
    private const string Magic = "SPOTLESS-INPUT";
    // 2: a driver's presses are pointer taps in the snapshot, no longer a list of buttons.
    private const int FormatVersion = 2;

    public string build = "";
    public string contentHash = "";
    /// <summary>
    /// InputRecorder hands this same list, and the two start lists, to each recording it makes, so
    /// changing one in place would change the others; frames and checkpoints are copies.
    /// </summary>
    public List<(string Path, string Hash)> contentFiles = new();
    public int startScene;
    /// <summary>Where the part the file was saved for begins (F9: a minute before the key); a replay in a window runs up to it without drawing.</summary>
    public int focusFrame;
    public List<StoredEntry> startPrefs = new();
    public List<StoredEntry> startSaves = new();
    public List<InputFrame> frames = new();
    /// <summary>
    /// In the order they were reached; InputRecorder.Whole adds the "end" checkpoint last.
    /// </summary>
    public List<Checkpoint> checkpoints = new();

    /// <summary>Seconds of game time the frames cover.</summary>
    public double Duration => frames.Sum(f => (double)f.deltaTime);

    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        // Written beside the target and moved over it only when complete, so a failed write leaves
        // an earlier recording at this path intact.
        string temp = path + ".tmp";
        // The braceless usings close the writer, then the zip, then the file before the move; the
        // zip writes its last block only on closing.
        using (var file = File.Create(temp))
        using (var zip = new GZipStream(file, CompressionLevel.Optimal))
        using (var w = new BinaryWriter(zip, Encoding.UTF8))
            Write(w);
        File.Move(temp, path, overwrite: true);
    }

    public static Recording Load(string path)
    {
        // A RecordingException thrown inside Read matches neither filter below and reaches the
        // caller with its own message.
        try
        {
            using var file = File.OpenRead(path);
            using var zip = new GZipStream(file, CompressionMode.Decompress);
            using var r = new BinaryReader(zip, Encoding.UTF8);
            return Read(r, path);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or ArgumentOutOfRangeException)
        {
            // EndOfStreamException is also an IOException, so this filter must come first for a
            // truncated file to count as damaged rather than unreadable.
            throw new RecordingException($"{path}: not a Spotless input recording, or a damaged one ({e.Message})", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"{path}: cannot read the recording: {e.Message}", e);
        }
    }

    private void Write(BinaryWriter w)
    {
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(build);
        w.Write(contentHash);
        w.Write(contentFiles.Count);
        foreach (var (p, h) in contentFiles) { w.Write(p); w.Write(h); }
        w.Write(startScene);
        w.Write(focusFrame);
        WriteEntries(w, startPrefs);
        WriteEntries(w, startSaves);
        w.Write(frames.Count);
        foreach (var f in frames)
        {
            w.Write(f.deltaTime);
            var i = f.input;
            // Bit value 1 is the held pointer and 4 the gamepad, so both together give 5; Read
            // tests the same two bits.
            w.Write((byte)((i.pointerHeld ? 1 : 0) | (i.gamepad ? 4 : 0)));
            Write(w, i.pointer);
            Write(w, i.move);
            Write(w, i.screen);
            w.Write(i.keys.Low);
            w.Write(i.keys.High);
            w.Write(i.pad);
            w.Write(i.actions);
        }
        w.Write(checkpoints.Count);
        foreach (var c in checkpoints)
        {
            w.Write(c.frame);
            w.Write(c.scene);
            w.Write(c.kind);
            w.Write(c.money);
            w.Write(c.share);
            WriteEntries(w, c.prefs);
            WriteEntries(w, c.saves);
            w.Write(c.fingerprint);
        }
    }

    private static Recording Read(BinaryReader r, string path)
    {
        if (r.ReadString() != Magic) throw new RecordingException($"{path}: not a Spotless input recording");
        int version = r.ReadInt32();
        // Checked before anything else is read, because the layout of the rest depends on the
        // version.
        if (version != FormatVersion) throw new RecordingException($"{path}: a recording of format {version}; this build reads format {FormatVersion}");
        var rec = new Recording { build = r.ReadString(), contentHash = r.ReadString() };
        int files = Count(r, path);
        for (int i = 0; i < files; i++) rec.contentFiles.Add((r.ReadString(), r.ReadString()));
        rec.startScene = r.ReadInt32();
        rec.focusFrame = r.ReadInt32();
        ReadEntries(r, path, rec.startPrefs);
        ReadEntries(r, path, rec.startSaves);
        int frames = Count(r, path);
        // Reserves room for the whole list at once, which relies on Count having refused negative
        // and huge numbers.
        rec.frames.Capacity = frames;
        for (int i = 0; i < frames; i++)
        {
            var f = new InputFrame { deltaTime = r.ReadSingle() };
            byte flags = r.ReadByte();
            // C# runs these initializers from top to bottom, so their order must follow Write;
            // reordering them would shift the values read.
            f.input = new InputSnapshot
            {
                pointerHeld = (flags & 1) != 0,
                gamepad = (flags & 4) != 0,
                pointer = ReadVector(r),
                move = ReadVector(r),
                screen = ReadVector(r),
                keys = new InputSnapshot.Bits128(r.ReadUInt64(), r.ReadUInt64()),
                pad = r.ReadUInt32(),
                actions = r.ReadUInt32(),
            };
            rec.frames.Add(f);
        }
        int checks = Count(r, path);
        for (int i = 0; i < checks; i++)
        {
            var c = new Checkpoint { frame = r.ReadInt32(), scene = r.ReadString(), kind = r.ReadString(), money = r.ReadSingle(), share = r.ReadSingle() };
            ReadEntries(r, path, c.prefs);
            ReadEntries(r, path, c.saves);
            c.fingerprint = r.ReadUInt64();
            rec.checkpoints.Add(c);
        }
        return rec;
    }

    /// <summary>
    /// Reads a list length, where zero is an empty list; -1 or 50,000,001 is refused before a loop
    /// or an allocation uses it.
    /// </summary>
    private static int Count(BinaryReader r, string path)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > 50_000_000) throw new RecordingException($"{path}: a damaged recording (a count of {n})");
        return n;
    }

    private static void Write(BinaryWriter w, Vector2 v) { w.Write(v.X); w.Write(v.Y); }
    private static Vector2 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    private static void WriteEntries(BinaryWriter w, List<StoredEntry> entries)
    {
        w.Write(entries.Count);
        // The value travels as its raw 32 bits beside the IsFloat flag, so no float is rounded
        // through text.
        foreach (var e in entries) { w.Write(e.Key); w.Write(e.IsFloat); w.Write(e.Bits); }
    }

    private static void ReadEntries(BinaryReader r, string path, List<StoredEntry> into)
    {
        int n = Count(r, path);
        for (int i = 0; i < n; i++) into.Add(new StoredEntry(r.ReadString(), r.ReadBoolean(), r.ReadInt32()));
    }
}
