using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kestro.Engine;

/// <summary>Opens files the game reads without ever blocking: a named pipe or a device under a save's name would hang
/// a plain open until someone writes to it. Only regular files are read, and never more than a limit.</summary>
internal static partial class RegularFile
{
    // Linux open(2) flags.
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    /// <summary>Whether <paramref name="path"/> is missing or a regular file (a link to one counts).</summary>
    public static bool IsRegularOrMissing(string path)
    {
        if (Directory.Exists(path)) return false;
        if (!File.Exists(path)) return true;
        try
        {
            using var stream = OpenRead(path);
            return stream is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    /// <summary>The whole of a regular file, at most <paramref name="maxBytes"/>; throws <see cref="IOException"/> with a
    /// reason for anything else (a pipe, a device, a folder, a file too large).</summary>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        using var stream = OpenRead(path) ?? throw new IOException("it is not a regular file");
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw new IOException($"it is larger than {maxBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>A stream over a regular file, or null when the path names something else.</summary>
    private static FileStream? OpenRead(string path)
    {
        if (Directory.Exists(path)) return null;
        if (!OperatingSystem.IsLinux()) return PlainOpen(path);
        int fd;
        try { fd = Open(path, ReadOnly | NonBlocking | CloseOnExec); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return PlainOpen(path); }
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException($"it cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // Pipes and sockets do not seek; a regular file does (a device that does is caught by the size limit).
        var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        if (stream.CanSeek) return stream;
        stream.Dispose();
        return null;
    }

    private static FileStream PlainOpen(string path) => new(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
}
