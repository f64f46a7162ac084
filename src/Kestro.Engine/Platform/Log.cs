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
    private char[] _line = new char[256];
    private const int StampLength = 24; // 2026-01-31T12:34:56.789Z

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

    /// <summary>Called for every warning and error line, on the thread that logged it. Info lines never reach it, so a
    /// listener here (a test watching for errors) does not make every info line a new string.</summary>
    public event Action<LogLevel, string>? ProblemWritten;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an interpolated line without allocating it (unless a <see cref="LineWritten"/> listener needs the string).</summary>
    public void Info(ref LogMessage message) => Write(LogLevel.Info, message.Text, null);
    public void Warning(ref LogMessage message) => Write(LogLevel.Warning, message.Text, null);
    public void Error(ref LogMessage message) => Write(LogLevel.Error, message.Text, null);

    public void Write(LogLevel level, string message) => Write(level, message, message);

    private void Write(LogLevel level, ReadOnlySpan<char> text, string? message)
    {
        lock (_gate)
        {
            switch (level)
            {
                case LogLevel.Info: InfoCount++; break;
                case LogLevel.Warning: WarningCount++; break;
                default: ErrorCount++; break;
            }
            var prefix = level switch { LogLevel.Info => "info: ", LogLevel.Warning => "warning: ", _ => "error: " };
            // The line is put together in a buffer the log keeps, then written in one call to each sink.
            var stampLength = _file is null ? 0 : StampLength + 1;
            var length = stampLength + prefix.Length + text.Length;
            if (_line.Length < length) _line = new char[Math.Max(length, _line.Length * 2)];
            var line = _line.AsSpan(0, length);
            prefix.CopyTo(line[stampLength..]);
            text.CopyTo(line[(stampLength + prefix.Length)..]);
            if (_echo)
            {
                try { (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line[stampLength..]); }
                catch (IOException) { }
            }
            if (_file is not null)
            {
                WriteStamp(DateTime.UtcNow, line);
                line[StampLength] = ' ';
                WriteFile(line);
            }
        }
        if (LineWritten is { } listeners) listeners(level, message ??= new string(text));
        if (level != LogLevel.Info && ProblemWritten is { } watchers) watchers(level, message ?? new string(text));
    }

    /// <summary>yyyy-MM-ddTHH:mm:ss.fffZ, written digit by digit (a custom date format allocates as it is read).</summary>
    internal static void WriteStamp(DateTime utc, Span<char> to)
    {
        Digits(to[..4], utc.Year); to[4] = '-';
        Digits(to.Slice(5, 2), utc.Month); to[7] = '-';
        Digits(to.Slice(8, 2), utc.Day); to[10] = 'T';
        Digits(to.Slice(11, 2), utc.Hour); to[13] = ':';
        Digits(to.Slice(14, 2), utc.Minute); to[16] = ':';
        Digits(to.Slice(17, 2), utc.Second); to[19] = '.';
        Digits(to.Slice(20, 3), utc.Millisecond); to[23] = 'Z';
    }

    private static void Digits(Span<char> to, int value)
    {
        for (var i = to.Length - 1; i >= 0; i--)
        {
            to[i] = (char)('0' + value % 10);
            value /= 10;
        }
    }

    private void WriteFile(ReadOnlySpan<char> line)
    {
        try { _file!.WriteLine(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Once the file fails it stays off: retrying every line on a full disk would only fail again.
            var file = _file!;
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
