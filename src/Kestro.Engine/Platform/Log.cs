namespace Kestro.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log: information, warnings and errors to the console and to a log file.
/// Counts per level feed the run report; listeners let tests watch the lines.</summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _file;
    private readonly bool _echo;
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
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Console.Error.WriteLine($"warning: cannot write the log file {filePath}: {e.Message}");
        }
    }

    public string? FilePath { get; }
    public int InfoCount { get; private set; }
    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    /// <summary>Called for every line, on the thread that logged it.</summary>
    public event Action<LogLevel, string>? LineWritten;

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
            if (_echo) (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line[stampLength..]);
            if (_file is { } file)
            {
                WriteStamp(DateTime.UtcNow, line);
                line[StampLength] = ' ';
                file.WriteLine(line);
            }
        }
        if (LineWritten is { } listeners) listeners(level, message ?? new string(text));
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

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}
