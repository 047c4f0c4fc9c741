using System.Buffers;
using System.Text.Json;

namespace Spotless.Engine;

/// <summary>
/// One store's JSON file: the typed values, unknown top-level fields carried through untouched, and the
/// durable write (temporary file, fsync, replace with the old file kept as ".bak", fsync of the folder).
/// Loading recovers from damaged files (see JsonStoreFile.Load.cs). Main thread only.
/// </summary>
[MainThreadOnly]
internal sealed partial class JsonStoreFile
{
    public const int FormatVersion = 1;

    private readonly DebugLog _log;
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _writer;
    private List<KeyValuePair<string, string>> _extras = new();
    private readonly StoreRules _rules;
    private readonly StoreDisk _disk;
    private string? _lastWriteError;
    private string? _lastSyncError;

    private JsonStoreFile(string path, DebugLog log, StoreRules rules, StoreDisk disk)
    {
        _rules = rules;
        _disk = disk;
        FilePath = Path.GetFullPath(path);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        FileName = Path.GetFileName(FilePath);
        FolderPath = Path.GetDirectoryName(FilePath)!;
        _log = log;
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
    }

    public string FilePath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }
    public string FileName { get; }
    public string FolderPath { get; }
    public StoreRules Rules => _rules;

    /// <summary>Why the last write failed, or null after a write that succeeded.</summary>
    public Exception? WriteFailure { get; private set; }

    public Dictionary<string, StoredValue> Values { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Writes every value to disk so that a crash at any moment leaves either the old or the new file in
    /// place, never a mix. Failures are logged (once per distinct reason) and reported, never thrown: a
    /// full disk must not stop the game, and the caller retries later.
    /// </summary>
    public bool Save()
    {
        try
        {
            Serialize();
            // The main file is never opened for writing: the new bytes go to the temporary file, reach the
            // disk, and only then take the main file's name in one rename.
            using (var fs = _disk.CreateNew(TempPath))
            {
                _disk.Write(fs, _buffer.WrittenSpan);
                _disk.Sync(fs);
            }
            // Replace links the current file to the backup name before renaming the new one over it, so the
            // main file never goes missing, even for a moment.
            if (File.Exists(FilePath)) _disk.Replace(TempPath, FilePath, BackupPath);
            else _disk.Move(TempPath, FilePath);
            SyncFolder();
            if (_lastWriteError is not null) _log.Info($"{FileName}: written again after an earlier failure");
            _lastWriteError = null;
            WriteFailure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (e.Message != _lastWriteError) _log.Error($"{FileName}: could not write {FilePath}: {e.Message.TrimEnd('.')}; the values stay in memory and the write is retried");
            _lastWriteError = e.Message;
            WriteFailure = e;
            return false;
        }
    }

    /// <summary>
    /// The new file is complete on disk already; a folder that cannot be synced (some network or FUSE file
    /// systems refuse) only weakens what a power cut leaves, so it is logged once and the write still counts.
    /// </summary>
    private void SyncFolder()
    {
        try
        {
            _disk.SyncFolder(FolderPath);
            _lastSyncError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            if (e.Message != _lastSyncError) _log.Warning($"{FileName}: {e.Message}; the write is done but may not survive a power cut");
            _lastSyncError = e.Message;
        }
    }

    /// <summary>The file's bytes as the next save would write them.</summary>
    internal ReadOnlySpan<byte> Serialize()
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        var w = _writer;
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        foreach (var (name, raw) in _extras)
        {
            w.WritePropertyName(name);
            w.WriteRawValue(raw, skipInputValidation: true);
        }
        w.WriteStartObject("values");
        foreach (var (key, value) in Values)
        {
            w.WriteStartObject(key);
            if (value.Kind == StoredKind.Int) w.WriteNumber("int", value.Bits);
            else
            {
                w.WritePropertyName("float");
                FloatText.Write(w, value.Float);
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return _buffer.WrittenSpan;
    }
}
