namespace Spotless.Engine;

/// <summary>
/// One game per data folder: an exclusive OS lock on "spotless.lock" in the folder, held for as long as the
/// game runs. The system drops the lock when the process ends in any way, a kill included, so a crash never
/// leaves the folder locked; the file itself staying behind means nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "spotless.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    public enum Outcome { Acquired, HeldByAnother, NotWritable }

    /// <summary>Takes the lock; on failure <paramref name="problem"/> says why in words for the player.</summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? acquired, out string problem)
    {
        acquired = null;
        problem = "";
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive lock (flock on Unix, a sharing lock on Windows).
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            try
            {
                fs.SetLength(0);
                fs.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
                fs.Flush();
            }
            catch (IOException) { } // the lock is what counts, not the note of who holds it
            acquired = new DataFolderLock(fs);
            return Outcome.Acquired;
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            problem = $"another copy of the game is already using the data folder {folder}";
            return Outcome.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {folder} is not writable ({e.Message})";
            return Outcome.NotWritable;
        }
    }

    // Windows reports a sharing or lock violation; Unix reports the errno of the refused flock (EWOULDBLOCK:
    // 11 on Linux, 35 on macOS).
    private static bool IsLockConflict(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11);

    public void Dispose() => _file.Dispose();
}
