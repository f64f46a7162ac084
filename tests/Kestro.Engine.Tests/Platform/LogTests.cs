namespace Kestro.Engine.Tests.Platform;

/// <summary>The log never throws: a file that stops taking lines is dropped with one line on stderr.</summary>
public sealed class LogTests
{
    /// <summary>A log file on a full disk: every write fails.</summary>
    private sealed class FullDiskWriter : TextWriter
    {
        public int Attempts;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) { Attempts++; throw new IOException("No space left on device"); }
        public override void Write(string? value) { Attempts++; throw new IOException("No space left on device"); }
        public override void WriteLine(string? value) { Attempts++; throw new IOException("No space left on device"); }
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

        Assert.Equal(new[] { "one", "two", "three" }, seen);
        Assert.Equal((1, 1, 1), (log.InfoCount, log.WarningCount, log.ErrorCount));
        Assert.False(log.WritesFile);
        Assert.Equal(1, file.Attempts);
        var said = stderr.ToString().Trim();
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
        Assert.Equal(100, log.WarningCount);
    }

    [Fact]
    public void APipeUnderTheLogsNameIsNotOpened()
    {
        var dir = Directory.CreateTempSubdirectory("kestro-log-").FullName;
        try
        {
            var fifo = Path.Combine(dir, "kestro.log");
            if (!Fifo.TryMake(fifo)) return;
            // Opening a pipe for writing blocks until someone reads it; the log must not wait.
            using var log = new Log(fifo);
            log.Info("hello");
            Assert.False(log.WritesFile);
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>Named pipes for the tests that put one where a file should be.</summary>
internal static class Fifo
{
    public static bool TryMake(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
