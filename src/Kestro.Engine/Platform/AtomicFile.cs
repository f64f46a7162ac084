using System.Runtime.InteropServices;

namespace Kestro.Engine;

/// <summary>Replaces a file atomically: the bytes go to a temporary file, which is flushed to disk and renamed over the
/// file, so a crash at any moment leaves the old file or the new one. On Linux the system calls are made directly, so
/// a save allocates nothing (a game may save every second); elsewhere through a file handle.</summary>
internal static partial class AtomicFile
{
    private const int OpenWriteOnly = 0x1, OpenCreate = 0x40, OpenTruncate = 0x200, OpenCloseOnExec = 0x80000;
    private const int ReadWriteForOwnerReadForOthers = 0x1A4; // 0644
    private const int Interrupted = 4; // EINTR

    public static void Replace(string path, string tempPath, ReadOnlySpan<byte> bytes)
    {
        if (OperatingSystem.IsLinux()) ReplaceOnLinux(path, tempPath, bytes);
        else ReplaceWithHandle(path, tempPath, bytes);
    }

    private static void ReplaceWithHandle(string path, string tempPath, ReadOnlySpan<byte> bytes)
    {
        using (var handle = File.OpenHandle(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, bytes, 0);
            RandomAccess.FlushToDisk(handle);
        }
        File.Move(tempPath, path, overwrite: true);
    }

    private static unsafe void ReplaceOnLinux(string path, string tempPath, ReadOnlySpan<byte> bytes)
    {
        var fd = Open(tempPath, OpenWriteOnly | OpenCreate | OpenTruncate | OpenCloseOnExec, ReadWriteForOwnerReadForOthers);
        if (fd < 0) throw Failure("open", tempPath);
        try
        {
            fixed (byte* start = bytes)
            {
                var done = 0;
                while (done < bytes.Length)
                {
                    var n = Write(fd, start + done, bytes.Length - done);
                    if (n < 0)
                    {
                        if (Marshal.GetLastPInvokeError() == Interrupted) continue;
                        throw Failure("write", tempPath);
                    }
                    done += (int)n;
                }
            }
            if (Fsync(fd) != 0) throw Failure("flush", tempPath);
        }
        finally { Close(fd); }
        if (Rename(tempPath, path) != 0) throw Failure("rename", path);
    }

    private static IOException Failure(string what, string path) =>
        new($"cannot {what} {path}: {Marshal.GetLastPInvokeErrorMessage()}");

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint Write(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Rename(string from, string to);
}
