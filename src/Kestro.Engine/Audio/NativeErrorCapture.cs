using System.Runtime.InteropServices;

namespace Kestro.Engine;

/// <summary>Holds what native libraries write straight to the process's standard error while one call runs. Opening
/// the sound device on a machine without a sound card makes the system sound library print dozens of lines there;
/// the player should see one plain log line instead.</summary>
internal static partial class NativeErrorCapture
{
    private const int StandardError = 2;
    private const int WriteOnly = 0x1, Create = 0x40, Truncate = 0x200;
    private const int OwnerReadWrite = 0x180;

    /// <summary>Runs <paramref name="call"/> with standard error sent to a temporary file and returns what was written
    /// (empty where the redirection is not available).</summary>
    public static string Run(Action call)
    {
        if (!OperatingSystem.IsLinux()) { call(); return ""; }
        var path = Path.Combine(Path.GetTempPath(), $"kestro-native-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        int saved = -1, file = -1;
        try
        {
            saved = Dup(StandardError);
            file = Open(path, WriteOnly | Create | Truncate, OwnerReadWrite);
            if (saved < 0 || file < 0 || Dup2(file, StandardError) < 0) { call(); return ""; }
            try { call(); }
            finally { Dup2(saved, StandardError); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            call();
            return "";
        }
        finally
        {
            if (file >= 0) Close(file);
            if (saved >= 0) Close(saved);
        }
        try
        {
            var text = File.Exists(path) ? File.ReadAllText(path) : "";
            File.Delete(path);
            return text;
        }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
