using System.Globalization;

namespace Kestro.Engine.Tests.Platform;

public class LogTests
{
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
        log.Info($"speed {speed:0.0} m/s, gear {3}, grounded {grounded}, [{42,5}] [{"ab",-4}] {missing}end {v} {'x'}");
        log.Warning($"long: {new string('w', 600)}");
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
            using (var log = new Log(path)) log.Error($"broke {1}");
            var line = File.ReadAllText(path).TrimEnd();
            Assert.EndsWith(" error: broke 1", line);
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
        Span<char> to = stackalloc char[24];
        Log.WriteStamp(new DateTime(y, mo, d, h, mi, s, ms, DateTimeKind.Utc), to);
        Assert.Equal(expected, to.ToString());
    }
}
