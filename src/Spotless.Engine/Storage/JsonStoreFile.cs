using System.Buffers;
using System.Text.Json;

namespace Spotless.Engine;

/// <summary>
/// One store's JSON file: the typed values, unknown top-level fields carried through untouched, and the
/// durable write (temporary file, fsync, replace with the old file kept as ".bak"). Loading recovers from
/// damaged files (see JsonStoreFile.Load.cs). Main thread only.
/// </summary>
[MainThreadOnly]
internal sealed partial class JsonStoreFile
{
    public const int FormatVersion = 1;

    private readonly DebugLog _log;
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _writer;
    private List<KeyValuePair<string, string>> _extras = new();
    private string? _lastWriteError;

    private JsonStoreFile(string path, DebugLog log)
    {
        FilePath = Path.GetFullPath(path);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        FileName = Path.GetFileName(FilePath);
        _log = log;
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
    }

    public string FilePath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }
    public string FileName { get; }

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
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                fs.Write(_buffer.WrittenSpan);
                fs.Flush(flushToDisk: true);
            }
            // Replace links the current file to the backup name before renaming the new one over it, so the
            // main file never goes missing, even for a moment.
            if (File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, FilePath);
            if (_lastWriteError is not null) _log.Info($"{FileName}: written again after an earlier failure");
            _lastWriteError = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (e.Message != _lastWriteError) _log.Error($"{FileName}: could not write {FilePath}: {e.Message}; the values stay in memory and the write is retried");
            _lastWriteError = e.Message;
            return false;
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
