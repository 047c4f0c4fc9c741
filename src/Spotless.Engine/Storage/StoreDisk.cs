using System.Runtime.InteropServices;

namespace Spotless.Engine;

/// <summary>
/// The file operations a store write is made of, one call each, so tests can watch their order or make any
/// one of them fail. The real implementation is <see cref="Real"/>; nothing else in the store touches the
/// disk while writing.
/// </summary>
internal partial class StoreDisk
{
    public static readonly StoreDisk Real = new();

    /// <summary>A new, empty regular file at <paramref name="path"/>; whatever was there (a leftover, a pipe) is removed first.</summary>
    public virtual FileStream CreateNew(string path)
    {
        File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);
    }

    public virtual void Write(FileStream file, ReadOnlySpan<byte> bytes) => file.Write(bytes);

    /// <summary>Returns only once the file's bytes are on the storage device, not just in the OS cache.</summary>
    public virtual void Sync(FileStream file) => file.Flush(flushToDisk: true);

    /// <summary>Puts <paramref name="source"/> in place of <paramref name="target"/>, keeping the old target as <paramref name="backup"/>.</summary>
    public virtual void Replace(string source, string target, string backup)
        => File.Replace(source, target, backup, ignoreMetadataErrors: true);

    /// <summary>The first write of a store: there is no old file to keep.</summary>
    public virtual void Move(string source, string target) => File.Move(source, target);

    /// <summary>
    /// Makes a rename inside <paramref name="folder"/> durable: the rename itself lives in the folder, so
    /// until the folder is synced a power cut can bring back the old name. Windows journals renames itself.
    /// </summary>
    public virtual void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = Open(folder, 0 /* O_RDONLY */);
        if (fd < 0) throw new IOException($"could not open the folder {folder} to sync it (error {Marshal.GetLastPInvokeError()})");
        try
        {
            if (Fsync(fd) != 0) throw new IOException($"could not sync the folder {folder} (error {Marshal.GetLastPInvokeError()})");
        }
        finally { _ = Close(fd); }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
