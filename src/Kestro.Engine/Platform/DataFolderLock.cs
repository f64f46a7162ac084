namespace Kestro.Engine;

/// <summary>Keeps one game per data folder: an exclusive OS lock on a lock file in the folder, held for the whole run
/// and released by the OS when the process ends, however it ends. A second game on the same folder cannot take it,
/// so it never writes over the first one's progress.</summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kestro.lock";

    private FileStream? _stream;

    private DataFolderLock(string path, FileStream stream)
    {
        FilePath = path;
        _stream = stream;
    }

    public string FilePath { get; }

    /// <summary>Takes the lock of <paramref name="dataDirectory"/>; null with <paramref name="reason"/> when another game
    /// holds it (<paramref name="heldByAnother"/>, the reason names its process) or the lock file cannot be made.</summary>
    public static DataFolderLock? TryAcquire(string dataDirectory, out string reason, out bool heldByAnother)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataDirectory), FileName);
        heldByAnother = false;
        try
        {
            // Sharing nothing asks the OS for an exclusive lock on the file; it fails while another process holds one.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            WriteOwner(stream);
            reason = "";
            return new DataFolderLock(path, stream);
        }
        catch (IOException e) when (File.Exists(path) && !Directory.Exists(path) && IsSharingViolation(e))
        {
            heldByAnother = true;
            reason = ReadOwner(path) is { } pid ? $"process {pid} holds {path}" : $"another process holds {path}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"the lock file {path} cannot be used: {e.Message}";
            return null;
        }
    }

    /// <summary>The process id in the file helps a player see which game holds the folder.</summary>
    private static void WriteOwner(FileStream stream)
    {
        try
        {
            stream.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
            stream.Write(text);
            stream.Flush();
        }
        catch (IOException) { }
    }

    /// <summary>The process id the holder wrote, read without asking for the lock.</summary>
    private static int? ReadOwner(string path)
    {
        try
        {
            var text = System.Text.Encoding.ASCII.GetString(RegularFile.ReadAll(path, 64)).Trim();
            return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static bool IsSharingViolation(IOException e) =>
        e.GetType() == typeof(IOException) && e.HResult is 32 or unchecked((int)0x80070020) or 11;

    public void Dispose()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
    }
}
