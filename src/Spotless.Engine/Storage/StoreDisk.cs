using System.Runtime.InteropServices;

namespace Spotless.Engine;

/// <summary>
/// The file operations a store write is made of, one call each, so tests can watch their order or make any
/// one of them fail. The real implementation is <see cref="Real"/>; nothing else in the store touches the
/// disk while writing. Outside Windows the temporary file is made, written and synced through the system's
/// own calls on a plain descriptor: a store writes twice a second while money changes, and a file stream
/// (or a handle object) per write is garbage made in play.
/// </summary>
internal partial class StoreDisk
{
    public static readonly StoreDisk Real = new();

    private const int ENOENT = 2, EINTR = 4, EPERM = 1, EACCES = 13;

    /// <summary>A new, empty regular file at <paramref name="path"/>; whatever was there (a leftover, a pipe) is removed first.</summary>
    public virtual StoreFile CreateNew(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            File.Delete(path);
            return new StoreFile(path, new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1));
        }
        if (Unlink(path) != 0 && Marshal.GetLastPInvokeError() is int gone && gone != ENOENT) throw Failure(gone, path);
        // Read and write for everyone, less the process's umask, as any new file gets.
        int fd = Creat(path, 0x1B6);
        if (fd < 0) throw Failure(Marshal.GetLastPInvokeError(), path);
        return new StoreFile(path, fd);
    }

    public virtual unsafe void Write(StoreFile file, ReadOnlySpan<byte> bytes)
    {
        if (file.stream is { } stream) { stream.Write(bytes); return; }
        fixed (byte* start = bytes)
        {
            int done = 0;
            while (done < bytes.Length)
            {
                nint n = WriteBytes(file.descriptor, start + done, (nuint)(bytes.Length - done));
                if (n >= 0) { done += (int)n; continue; }
                int error = Marshal.GetLastPInvokeError();
                if (error != EINTR) throw Failure(error, file.Name);
            }
        }
    }

    /// <summary>Returns only once the file's bytes are on the storage device, not just in the OS cache.</summary>
    public virtual void Sync(StoreFile file)
    {
        if (file.stream is { } stream) { stream.Flush(flushToDisk: true); return; }
        // On macOS only a full sync reaches the device itself (as the runtime's own flush does there); a file
        // system that refuses it gets the plain one.
        if (OperatingSystem.IsMacOS() && Fcntl(file.descriptor, F_FULLFSYNC) == 0) return;
        if (Fsync(file.descriptor) != 0) throw Failure(Marshal.GetLastPInvokeError(), file.Name);
    }

    private const int F_FULLFSYNC = 51;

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

    // As the runtime reports the same failures of its own file calls: refused access as such, anything else
    // as an I/O error whose code is the system's error number (the store names a full or read-only disk from it).
    private static Exception Failure(int error, string path)
    {
        string message = $"{Marshal.GetPInvokeErrorMessage(error)} : '{path}'";
        return error is EACCES or EPERM ? new UnauthorizedAccessException(message) : new IOException(message, error);
    }

    internal static void CloseDescriptor(int fd) => _ = Close(fd);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "creat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Creat(string path, int mode);

    [LibraryImport("libc", EntryPoint = "unlink", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Unlink(string path);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint WriteBytes(int fd, byte* bytes, nuint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}

/// <summary>The temporary file of one store write, open for writing: a system descriptor, or a stream on Windows.</summary>
internal readonly struct StoreFile : IDisposable
{
    private readonly int _descriptorPlusOne; // 0 in a default value, which owns nothing
    internal readonly FileStream? stream;

    internal StoreFile(string path, int descriptor) { Name = path; _descriptorPlusOne = descriptor + 1; stream = null; }
    internal StoreFile(string path, FileStream stream) { Name = path; _descriptorPlusOne = 0; this.stream = stream; }

    public string Name { get; }
    internal int descriptor => _descriptorPlusOne - 1;

    public void Dispose()
    {
        if (stream is not null) stream.Dispose();
        else if (_descriptorPlusOne > 0) StoreDisk.CloseDescriptor(descriptor);
    }
}
