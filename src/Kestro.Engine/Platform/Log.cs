namespace Kestro.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log: information, warnings and errors to the console and to a log file.
/// Counts per level feed the run report; listeners let tests watch the lines. Logging never throws: when the file
/// cannot be written (a full disk, a removed folder) the log stops writing to it and says so once on stderr.</summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private TextWriter? _file;
    private readonly bool _echo;
    private readonly TextWriter? _stderr;

    public Log(string? filePath = null, bool echoToConsole = false)
    {
        _echo = echoToConsole;
        FilePath = filePath;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(filePath))!);
            // A pipe or device under the log's name would block the start or swallow the lines.
            if (!RegularFile.IsRegularOrMissing(filePath)) throw new IOException("it is not a regular file");
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _file = null;
            WriteStderr($"warning: cannot write the log file {filePath}: {e.Message}; logging to the console only");
        }
    }

    /// <summary>A log that writes to <paramref name="file"/> and reports its own trouble to <paramref name="stderr"/>
    /// (tests hand in a writer that fails).</summary>
    internal Log(TextWriter file, string filePath, TextWriter stderr)
    {
        FilePath = filePath;
        _file = file;
        _stderr = stderr;
    }

    public string? FilePath { get; }
    /// <summary>Whether lines still reach the log file.</summary>
    public bool WritesFile => _file is not null;
    public int InfoCount { get; private set; }
    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    /// <summary>Called for every line, on the thread that logged it.</summary>
    public event Action<LogLevel, string>? LineWritten;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            switch (level)
            {
                case LogLevel.Info: InfoCount++; break;
                case LogLevel.Warning: WarningCount++; break;
                default: ErrorCount++; break;
            }
            var prefix = level switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
            if (_echo)
            {
                try { (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine($"{prefix}: {message}"); }
                catch (IOException) { }
            }
            WriteFile($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {prefix}: {message}");
        }
        LineWritten?.Invoke(level, message);
    }

    private void WriteFile(string line)
    {
        if (_file is null) return;
        try { _file.WriteLine(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Once the file fails it stays off: retrying every line on a full disk would only fail again.
            var file = _file;
            _file = null;
            try { file.Dispose(); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            WriteStderr($"warning: stopped writing the log file {FilePath}: {e.Message}; logging to the console only");
        }
    }

    private void WriteStderr(string line)
    {
        try { (_stderr ?? Console.Error).WriteLine(line); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            var file = _file;
            _file = null;
            // The last buffered bytes may not fit on a full disk either.
            try { file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
