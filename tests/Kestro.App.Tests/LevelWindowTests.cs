/*
 * Runs the real game once per level on virtual displays, up to four at a time, and judges the
 * screenshots it saves. The parallel part stores a coarse colour fingerprint of each picture in a
 * shared array, one slot per level, and collects complaints in a concurrent queue. Only when that
 * queue turns out empty are the fingerprints compared pair by pair.
 */
namespace Kestro.App.Tests;

/// <summary>Every level at its start in the real window: the picture is a busy frame (car, road, dashboard) and no two
/// levels look alike.</summary>
public sealed class LevelWindowTests
{
    private const int Levels = 20;
    private const int Grid = 16;

    /// <summary>Levels are shot this many at a time, each worker on its own display.</summary>
    private const int Workers = 4;

    [SkippableFact]
    public void EveryLevelShowsABusyFrameOfItsOwn()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, "Xvfb is not installed (apt-get install xvfb xauth); .ci/run installs it");
        var dir = GameProcess.TempDir("levels");
        var looks = new float[Levels][];
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, worker =>
        {
            using var display = VirtualDisplay.Start();
            // Workers stride through the levels, so worker 0 takes 1, 5, 9, 13 and 17, and no two
            // workers write the same slot of looks.
            for (var level = 1 + worker; level <= Levels; level += Workers)
            {
                var shot = Path.Combine(dir, $"level{level}.png");
                var result = GameProcess.Run(new[] { "--scene", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "1.5", "--data-dir", Path.Combine(dir, $"data{level}"), "--screenshot", shot }, display.Name);
                if (result.ExitCode != 0) { failures.Enqueue($"level {level} failed ({result.ExitCode}):\n{result.Output}"); continue; }
                foreach (var error in result.LoggedErrors) failures.Enqueue($"level {level} logged {error}");
                var img = PngImage.Load(shot);
                var colours = new HashSet<int>();
                // Samples every fourth pixel both ways and packs its colour into one int, so the
                // set counts distinct colours.
                for (var y = 0; y < img.Height; y += 4)
                    for (var x = 0; x < img.Width; x += 4) { var (r, g, b, _) = img[x, y]; colours.Add(r << 16 | g << 8 | b); }
                if (colours.Count <= 150) failures.Enqueue($"level {level} shows only {colours.Count} colours");
                looks[level - 1] = Look(img);
            }
        });
        // Must come before the comparison: a run that failed leaves its slot null, and Difference
        // would throw on it.
        Assert.Empty(failures);
        for (var a = 0; a < looks.Length; a++)
            for (var b = a + 1; b < looks.Length; b++)
                Assert.True(Difference(looks[a], looks[b]) > 4f, $"levels {a + 1} and {b + 1} look the same");
    }

    /// <summary>The picture as a coarse grid of mean colours.</summary>
    private static float[] Look(PngImage img)
    {
        var cells = new float[Grid * Grid * 3];
        // Integer division leaves out spare pixels at the right and bottom edges; a 1280x720
        // picture gives cells of 80 by 45.
        var cw = img.Width / Grid;
        var ch = img.Height / Grid;
        for (var gy = 0; gy < Grid; gy++)
            for (var gx = 0; gx < Grid; gx++)
            {
                float r = 0, g = 0, b = 0;
                var n = 0;
                for (var y = gy * ch; y < (gy + 1) * ch; y += 3)
                    for (var x = gx * cw; x < (gx + 1) * cw; x += 3) { var (pr, pg, pb, _) = img[x, y]; r += pr; g += pg; b += pb; n++; }
                var i = (gy * Grid + gx) * 3;
                cells[i] = r / n; cells[i + 1] = g / n; cells[i + 2] = b / n;
            }
        return cells;
    }

    private static float Difference(float[] a, float[] b)
    {
        var sum = 0f;
        // Averaging over all 768 channel means keeps the result on the 0 to 255 colour scale,
        // which the threshold of 4 relies on.
        for (var i = 0; i < a.Length; i++) sum += MathF.Abs(a[i] - b[i]);
        return sum / a.Length;
    }
}
