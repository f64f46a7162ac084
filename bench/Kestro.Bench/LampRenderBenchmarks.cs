using BenchmarkDotNet.Attributes;
using Kestro.Engine;

namespace Kestro.Bench;

/// <summary>Whole drawn frames (work, drawing and presenting, unthrottled) of a night street: a subdivided ground,
/// forty boxes and 0, 8 or 16 point and spot lights in view, at the top quality level (as many lights per frame as
/// the shader takes, the nearest winning). Needs a display: run under xvfb-run.</summary>
[MedianColumn]
public class LampRenderBenchmarks
{
    private const float Step = 1f / 60f;
    private const int WarmUpFrames = 60;
    private EngineHost _host = null!;

    [Params(0, 8, 16)]
    public int Lights { get; set; }

    [GlobalSetup]
    public void Setup() => _host = Street(Lights);

    /// <summary>The night street with <paramref name="lights"/> lamps, warmed up.</summary>
    public static EngineHost Street(int lights)
    {
        var host = new EngineHost(new EngineOptions { FixedFrameTime = Step });
        host.Quality.SetQualityLevel(host.Quality.All.Count - 1);
        host.AddSystem(new WindowSystem(host, new WindowSettings { FrameRateCap = 0, Resizable = false }));
        var scene = host.ActiveScene;
        host.RenderSettings.AmbientColor = new Color(0.08f, 0.09f, 0.12f);
        var camera = scene.Create("Camera");
        camera.SetPositionAndRotation(new Vector3(0f, 6f, -30f), Rotations.Euler(12f, 0f, 0f));
        camera.AddComponent(new Camera { FieldOfView = 60f });
        var moon = scene.Create("Moon");
        moon.Rotation = Rotations.Euler(50f, 30f, 0f);
        moon.AddComponent(new Light { Type = LightType.Directional, Intensity = 0.15f });
        var ground = scene.Create("Ground");
        ground.AddComponent<MeshFilter>().Mesh = MeshShapes.Plane(200f, 200f, 40, 40);
        ground.AddComponent<MeshRenderer>().Material = new Material("Asphalt", new Color(0.25f, 0.25f, 0.27f));
        var box = MeshShapes.Box(new Vector3(2f, 3f, 2f), 2);
        var paint = new Material("Block", new Color(0.6f, 0.6f, 0.65f));
        var random = new RandomSource(3);
        for (var i = 0; i < 40; i++)
        {
            var o = scene.Create("Block");
            o.Position = new Vector3(random.Range(-40f, 40f), 1.5f, random.Range(-10f, 60f));
            o.AddComponent<MeshFilter>().Mesh = box;
            o.AddComponent<MeshRenderer>().Material = paint;
        }
        for (var i = 0; i < lights; i++)
        {
            var o = scene.Create("Lamp");
            var spot = i % 2 == 0;
            o.SetPositionAndRotation(new Vector3(-28f + 56f * (i / (float)Math.Max(1, lights - 1)), spot ? 1f : 3f, 5f + 30f * (i % 3) / 2f), Rotations.Euler(8f, 0f, 0f));
            o.AddComponent(new Light { Type = spot ? LightType.Spot : LightType.Point, Range = 30f, SpotAngle = 60f, Intensity = 2f, Color = new Color(1f, 0.9f, 0.8f) });
        }
        for (var i = 0; i < WarmUpFrames; i++) host.RunFrame(Step);
        return host;
    }

    /// <summary>On a shared, busy machine frames taken minutes apart are not comparable: this runs one street with 16
    /// lamps and switches all of them off and on in alternating blocks of frames, so both sides see the same load, and
    /// prints the median frame of each side.</summary>
    public static void CompareInOneRun(int blocks = 60, int framesPerBlock = 10)
    {
        var host = Street(16);
        var lamps = host.ActiveScene.FindComponents<Light>().Where(l => l.Type != LightType.Directional).ToList();
        var dark = new List<double>();
        var lit = new List<double>();
        var clock = new System.Diagnostics.Stopwatch();
        for (var b = 0; b < blocks; b++)
        {
            var on = b % 2 == 1;
            foreach (var l in lamps) l.Enabled = on;
            host.RunFrame(Step); // the first frame of a block may compile a shader variant
            for (var f = 0; f < framesPerBlock; f++)
            {
                clock.Restart();
                host.RunFrame(Step);
                (on ? lit : dark).Add(clock.Elapsed.TotalMilliseconds);
            }
        }
        host.Dispose();
        static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
        var d = Median(dark);
        var l2 = Median(lit);
        Console.WriteLine($"drawn frame, median of {dark.Count} frames each: no lamps {d:0.00} ms, 16 lamps {l2:0.00} ms, {(l2 / d - 1) * 100:+0.0;-0.0} %");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "One drawn frame of the night street")]
    public void Frame() => _host.RunFrame(Step);
}
