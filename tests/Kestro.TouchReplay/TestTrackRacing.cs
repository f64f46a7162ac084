using Kestro.Content;
using Kestro.Content.Ai;
using Kestro.Content.Scenes.TestTrack;
using Kestro.Engine;
using Kestro.TestSupport;

namespace Kestro.TouchReplay;

/// <summary>The test-track scene, headless, with its game controller removed so that the replay and the driver tests
/// choose which roster cars take part and who drives them.</summary>
public sealed class TestTrackRacing : IDisposable
{
    public const float Step = 0.02f;

    public TestTrackRacing()
    {
        Test = new TestHost(Step);
        AIPath.AIPaths.Clear();
        GameContent.Register(Host);
        B.ResetCache();
        Host.Scenes.LoadNow(TestTrackScene.Name);
        // Before the first frame: no controller picks a player car, and every car waits parked until a test uses it.
        var controller = Host.ActiveScene.FindComponent<GameController>()!;
        controller.Enabled = false; // before its first frame, so it never starts
        controller.Object.Destroy();
        Cars = Host.ActiveScene.FindComponents<CarController>(includeInactive: true);
        foreach (var car in Cars) car.Object.SetActive(false);
        Route = Host.ActiveScene.FindComponent<PlayerRoute>()!.Route!;
        Test.Run();
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;
    public List<CarController> Cars { get; }
    public AIPath Route { get; }

    /// <summary>Puts roster car <paramref name="index"/> on the route <paramref name="distance"/> metres from its start,
    /// <paramref name="lateral"/> metres to the right, and hands it to <paramref name="driver"/>.</summary>
    public T Drive<T>(int index, T driver, float distance, float lateral = 0f) where T : BaseAIControl
    {
        var car = Cars[index];
        var p = Route.GetRoutePoint(distance);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, p.Direction));
        car.Object.SetPositionAndRotation(p.Position + right * lateral + Vector3.UnitY * 0.4f, Rotations.LookRotation(p.Direction.ZeroHeight()));
        car.Object.SetActive(true);
        car.Object.AddComponent(driver);
        return driver;
    }

    public void Run(float seconds)
    {
        Test.RunSeconds(seconds);
    }

    /// <summary>The mean speed a driver would hold keeping every speed limit exactly, within its own speed range.</summary>
    public float AllowedMeanSpeed(float minSpeed, float maxSpeed)
    {
        const float step = 0.5f;
        var time = 0f;
        for (var d = 0f; d < Route.Length; d += step) time += step / Math.Clamp(Route.GetRoutePoint(d).SpeedLimit, minSpeed, maxSpeed);
        return Route.Length / time;
    }

    public void Dispose()
    {
        Test.Dispose();
        AIPath.AIPaths.Clear();
    }
}
