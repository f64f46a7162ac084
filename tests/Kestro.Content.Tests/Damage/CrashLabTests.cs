using Kestro.Content.CrashLab;
using Kestro.Engine;
using Xunit.Abstractions;

namespace Kestro.Content.Tests.Damage;

/// <summary>The hatch driven into a wall headless, with fixed steps.</summary>
[Collection(ClassWideState.Name)]
public class CrashLabTests
{
    private const float Step = 0.02f;
    private readonly ITestOutputHelper _out;

    public CrashLabTests(ITestOutputHelper output) => _out = output;

    private sealed class Run : IDisposable
    {
        public readonly EngineHost Host;
        public readonly SceneObject Crash, Parked;
        public readonly CrashLabDriver Driver;
        public readonly Vector3[] CrashBodyStart, ParkedBodyStart, HullStart;

        public Run(string scene)
        {
            Host = new EngineHost(new EngineOptions { FixedFrameTime = Step });
            GameContent.Register(Host);
            B.ResetCache();
            Host.Scenes.LoadNow(scene);
            Crash = Host.ActiveScene.FindByName(CrashLabScene.CrashCarName)!;
            Parked = Host.ActiveScene.FindByName(CrashLabScene.ParkedCarName)!;
            Driver = Crash.GetComponent<CrashLabDriver>()!;
            Host.RunFrame(Step);
            CrashBodyStart = (Vector3[])BodyMesh(Crash).Vertices.Clone();
            ParkedBodyStart = (Vector3[])BodyMesh(Parked).Vertices.Clone();
            HullStart = (Vector3[])Crash.GetComponent<MeshCollider>()!.Vertices!.Clone();
        }

        public static Mesh BodyMesh(SceneObject car) => car.Find("Body")!.GetComponent<MeshFilter>()!.Mesh!;

        public void Seconds(float s)
        {
            for (var i = 0; i < (int)MathF.Round(s / Step); i++) Host.RunFrame(Step);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(CrashLabScene.Name50)]
    [InlineData(CrashLabScene.Name100)]
    public void Explore(string scene)
    {
        using var run = new Run(scene);
        run.Seconds(6f);
        var body = Run.BodyMesh(run.Crash).Vertices;
        var moved = 0; var maxMove = 0f;
        for (var i = 0; i < body.Length; i++) { var d = Vector3.Distance(body[i], run.CrashBodyStart[i]); if (d > 0.005f) moved++; maxMove = MathF.Max(maxMove, d); }
        _out.WriteLine($"impact {run.Driver.ImpactSpeedKmh} moved {moved}/{body.Length} max {maxMove}");
        foreach (var d in run.Crash.GetComponentsInChildren<DamageableObject>(true)) _out.WriteLine($"{d.Name} {d.Health}");
        foreach (var d in run.Host.ActiveScene.FindByName(CrashLabScene.CrashCarName)!.GetComponent<VehicleDamageController>()!.Detachables) _out.WriteLine($"{d.Name} loose {d.IsLoose} det {d.IsDetached} lh {d.LooseHealth}");
        _out.WriteLine($"errors {run.Host.Log.ErrorCount} pos {run.Crash.Position}");
    }
}
