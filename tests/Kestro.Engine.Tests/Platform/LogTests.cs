/*
 * Drives the log through its three kinds of target: a writer handed in, a file path, and no file
 * at all. Lines are observed through the LineWritten event, the per-level counters, the WritesFile
 * flag and, where a file is written, its content. Targets that refuse writes come from
 * FullDiskWriter, from /dev/full or from a pipe made by Fifo, and in each case the log has to
 * carry on without them. The remaining tests pin the text itself: interpolation results and the
 * UTC stamp in front of each file line.
 */
using System.Globalization;

namespace Kestro.Engine.Tests.Platform;

/// <summary>Log lines read as written, and the log never throws: a file that stops taking lines is dropped with one
/// line on stderr.</summary>
public class LogTests
{
    /// <summary>A log file on a full disk: every write fails.</summary>
    private sealed class FullDiskWriter : TextWriter
    {
        /// <summary>
        /// Raised before each throw, so a failed write still counts as an attempt.
        /// </summary>
        public int Attempts;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) { Attempts++; throw new IOException("No space left on device"); }
        public override void Write(string? value) { Attempts++; throw new IOException("No space left on device"); }
        public override void WriteLine(string? value) { Attempts++; throw new IOException("No space left on device"); }
        public override void WriteLine(ReadOnlySpan<char> value) { Attempts++; throw new IOException("No space left on device"); }
    }

    [Fact]
    public void AFailingLogFileIsDroppedWithOneLineOnStderr()
    {
        var file = new FullDiskWriter();
        var stderr = new StringWriter();
        var log = new Log(file, "/data/kestro.log", stderr);
        var seen = new List<string>();
        log.LineWritten += (_, line) => seen.Add(line);

        log.Info("one");
        log.Warning("two");
        log.Error("three");
        log.Dispose();

        // Losing the file must not cost the listeners anything: the event fires and the counters
        // rise for the lines after the failure as well.
        Assert.Equal(new[] { "one", "two", "three" }, seen);
        Assert.Equal((1, 1, 1), (log.InfoCount, log.WarningCount, log.ErrorCount));
        Assert.False(log.WritesFile);
        // Three lines but one attempt: the first failure makes the log let go of the writer, and
        // neither later lines nor Dispose try to write to it again.
        Assert.Equal(1, file.Attempts);
        var said = stderr.ToString().Trim();
        // Trim removes the closing line break, which would otherwise give Split a second, empty
        // element.
        Assert.Single(said.Split('\n'));
        Assert.Contains("/data/kestro.log", said);
        Assert.Contains("No space left on device", said);
    }

    [Fact]
    public void ALogFileOnAFullDeviceNeverThrows()
    {
        // /dev/full fails every write with "no space left", as a full disk does.
        if (!File.Exists("/dev/full")) return;
        using var log = new Log("/dev/full");
        for (var i = 0; i < 100; i++) log.Warning($"line {i}");
        Assert.False(log.WritesFile);
        // Warnings are counted when they are logged, whether or not the file took them.
        Assert.Equal(100, log.WarningCount);
    }

    [Fact]
    public void APipeUnderTheLogsNameIsNotOpened()
    {
        var dir = Directory.CreateTempSubdirectory("kestro-log-").FullName;
        try
        {
            var fifo = Path.Combine(dir, "kestro.log");
            // Without a pipe there is nothing to check, so the test ends here and counts as
            // passed.
            if (!Fifo.TryMake(fifo)) return;
            // Opening a pipe for writing blocks until someone reads it; the log must not wait.
            using var log = new Log(fifo);
            log.Info("hello");
            Assert.False(log.WritesFile);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void InterpolatedLinesReadAsPlainInterpolatedStringsWould()
    {
        using var log = new Log();
        var lines = new List<string>();
        log.LineWritten += (_, line) => lines.Add(line);
        var speed = 7.25f;
        var grounded = true;
        string? missing = null;
        var v = new Vector3(1f, 2f, 3f);
        // Covers a format string, a literal, a bool, padding on both sides, a null, a struct and a
        // char. By the usual rules {42,5} gives three spaces and 42, {"ab",-4} gives ab and two
        // spaces, and the null adds nothing before "end".
        log.Info($"speed {speed:0.0} m/s, gear {3}, grounded {grounded}, [{42,5}] [{"ab",-4}] {missing}end {v} {'x'}");
        log.Warning($"long: {new string('w', 600)}");
        // The expected text is formatted in the current culture, so the test also holds on a
        // machine that writes 7,3 rather than 7.3.
        Assert.Equal(string.Create(CultureInfo.CurrentCulture, $"speed {speed:0.0} m/s, gear {3}, grounded {grounded}, [{42,5}] [{"ab",-4}] {missing}end {v} {'x'}"), lines[0]);
        Assert.Equal("long: " + new string('w', 600), lines[1]);
        Assert.Equal((1, 1), (log.InfoCount, log.WarningCount));
    }

    [Fact]
    public void TheFileGetsEachLineStampedInUtc()
    {
        var path = Path.Combine(Path.GetTempPath(), $"kestro-log-{Guid.NewGuid():N}.log");
        try
        {
            // Disposing the log before the read closes the file, so the line is on disk when
            // ReadAllText opens it.
            using (var log = new Log(path)) log.Error($"broke {1}");
            var line = File.ReadAllText(path).TrimEnd();
            Assert.EndsWith(" error: broke 1", line);
            // The stamp is 24 characters: 10 for the date, the T, 12 for the time with
            // milliseconds, and the Z. The styles keep the parsed value in UTC, so it can be
            // subtracted from UtcNow.
            var stamp = DateTime.ParseExact(line[..24], "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            Assert.True(Math.Abs((DateTime.UtcNow - stamp).TotalMinutes) < 5, line);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData(2026, 1, 2, 3, 4, 5, 6, "2026-01-02T03:04:05.006Z")]
    [InlineData(1999, 12, 31, 23, 59, 59, 999, "1999-12-31T23:59:59.999Z")]
    public void StampsAreWrittenDigitByDigit(int y, int mo, int d, int h, int mi, int s, int ms, string expected)
    {
        // The buffer is exactly as long as a stamp. One and two digit values must be padded with
        // zeros to fill it: month 1 becomes 01 and millisecond 6 becomes 006.
        Span<char> to = stackalloc char[24];
        Log.WriteStamp(new DateTime(y, mo, d, h, mi, s, ms, DateTimeKind.Utc), to);
        Assert.Equal(expected, to.ToString());
    }
}

/// <summary>Named pipes for the tests that put one where a file should be.</summary>
internal static class Fifo
{
    /// <summary>
    /// Runs mkfifo and waits for it, so the pipe exists when this returns true. Returns false off
    /// Linux, or when mkfifo exits with an error, as it does when the path is already taken.
    /// Callers then leave their test early.
    /// </summary>
    public static bool TryMake(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
