namespace Kestro.App.Tests;

/// <summary>Every level at its start in the real window: the picture is a busy frame (car, road, dashboard) and no two
/// levels look alike.</summary>
public sealed class LevelWindowTests
{
    private const int Levels = 20;
    private const int Grid = 16;

    [SkippableFact]
    public void Every_level_shows_a_busy_frame_of_its_own()
    {
        using var display = VirtualDisplay.Start();
        var dir = GameProcess.TempDir("levels");
        var looks = new List<float[]>();
        for (var level = 1; level <= Levels; level++)
        {
            var shot = Path.Combine(dir, $"level{level}.png");
            var result = GameProcess.Run(new[] { "--scene", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "1.5", "--data-dir", dir, "--screenshot", shot }, display.Name);
            Assert.True(result.ExitCode == 0, $"level {level} failed ({result.ExitCode}):\n{result.Output}");
            var img = PngImage.Load(shot);
            var colours = new HashSet<int>();
            for (var y = 0; y < img.Height; y += 4)
                for (var x = 0; x < img.Width; x += 4) { var (r, g, b, _) = img[x, y]; colours.Add(r << 16 | g << 8 | b); }
            Assert.True(colours.Count > 150, $"level {level} shows only {colours.Count} colours");
            looks.Add(Look(img));
        }
        for (var a = 0; a < looks.Count; a++)
            for (var b = a + 1; b < looks.Count; b++)
                Assert.True(Difference(looks[a], looks[b]) > 4f, $"levels {a + 1} and {b + 1} look the same");
    }

    /// <summary>The picture as a coarse grid of mean colours.</summary>
    private static float[] Look(PngImage img)
    {
        var cells = new float[Grid * Grid * 3];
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
        for (var i = 0; i < a.Length; i++) sum += MathF.Abs(a[i] - b[i]);
        return sum / a.Length;
    }
}
