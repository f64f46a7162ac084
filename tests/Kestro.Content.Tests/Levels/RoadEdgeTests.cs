using Kestro.Content.Levels;
using Kestro.Engine;
using Xunit.Abstractions;

namespace Kestro.Content.Tests.Levels;

/// <summary>A car that runs off the edge of a real level's road rolls down the verge onto the ground upright: the
/// shoulder eases into the verge with no step to trip over.</summary>
public class RoadEdgeTests(ITestOutputHelper output)
{
    private const float Step = 0.02f;
    private const float MaxLean = 20f;

    /// <summary>Level, speed in km/h, angle off the road's direction in degrees (positive to the right), where the
    /// car starts across the road in metres (on the lanes it runs off, from the ground beside it climbs on and over)
    /// and how far along the road (0: at the level's start; level 2's road runs 9 m over the ground at 379 m).</summary>
    public static TheoryData<int, float, float, float, float> RunOffs() => new()
    {
        { 1, 59f, 25f, 0f, 0f },
        { 1, 106f, -15f, 0f, 0f },
        { 3, 80f, 20f, 0f, 0f },
        { 12, 106f, -30f, 0f, 0f },
        { 1, 80f, 30f, -12f, 0f },
        { 1, 106f, -25f, 12f, 0f },
        { 1, 106f, 40f, 0f, 0f },
        { 2, 106f, 40f, 0f, 379f },
    };

    [Theory]
    [MemberData(nameof(RunOffs))]
    public void ACarCrossingTheRoadEdgeStaysUpright(int level, float kmh, float angle, float lateral, float along)
    {
        using var test = new TestHost(Step);
        var host = test.Host;
        try
        {
            LevelHost.Load(test, level);
            test.Run(25);

            var car = GameController.Instance!.PlayerCar1!;
            if (along > 0f)
            {
                var data = host.ActiveScene.FindComponent<LevelInfo>()!.Level!;
                var road = new LevelRoad(data);
                var rideHeight = car.Object.Position.Y - road.SurfacePoint(data.StartDistance, 0f).Y;
                car.Object.SetPositionAndRotation(road.SurfacePoint(along, 0f) + Vector3.UnitY * rideHeight, road.Sample(along).FlatRotation);
            }
            var rotation = car.Object.Rotation * Rotations.Euler(0f, angle, 0f);
            var ground = new Vector3(0f, lateral != 0f ? -0.3f : 0f, 0f);
            car.Object.SetPositionAndRotation(car.Object.Position + car.Object.Right * lateral + ground, rotation);
            car.RB.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * (kmh / 3.6f);
            var lean = 0f;
            var start = car.Object.Position;
            for (var i = 0; i < (int)(3f / Step); i++)
            {
                test.Run();
                var up = Vector3.Transform(Vector3.UnitY, car.Object.Rotation);
                lean = MathF.Max(lean, MathF.Acos(GameMath.Clamp(up.Y, -1f, 1f)) * GameMath.Rad2Deg);
            }
            var across = MathF.Abs(Vector3.Dot(car.Object.Position - start, Vector3.Transform(Vector3.UnitX, rotation * Rotations.Euler(0f, -angle, 0f))));
            output.WriteLine($"level {level} at {along} m, {kmh} km/h at {angle}° from {lateral} m: leaned {lean:0.0}° at most, ended {across:0} m across");
            Assert.True(across > 12f, $"the car only got {across:0.0} m off the road's line; the case tests nothing");
            Assert.True(lean < MaxLean, $"the car leaned {lean:0.0}° leaving the road at {kmh} km/h");
        }
        finally { LevelHost.TearDown(test); }
    }
}
