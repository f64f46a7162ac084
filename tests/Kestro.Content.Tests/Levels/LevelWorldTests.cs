using Kestro.Content.ChaseCamera;
using Kestro.Content.Levels;
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>Every level's world holds the car and reads at a glance: ground past the fog from anywhere the car may be,
/// the recovery under it, a sky, and a road that stands out from its ground.</summary>
public class LevelWorldTests
{
    public static TheoryData<int> Levels() => LevelRaceTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheGroundReachesPastTheFogFromAnywhereTheCarMayBe(int level)
    {
        using var test = new TestHost(0.02f);
        var host = test.Host;
        try
        {
            LevelHost.Load(test, level);
            var scene = host.ActiveScene;
            var data = scene.FindComponent<LevelInfo>()!.Level!;
            var ground = scene.FindByName(LevelBuilder.GroundName)!;
            var half = ground.GetComponent<BoxCollider>()!.Size * 0.5f;
            var sight = LevelBuilder.OutOfBounds + MathF.Min(data.Palette.FogEnd, CameraRigBuilder.FarClip);
            var recovery = scene.FindComponent<CarRecovery>()!;
            Assert.Equal(-LevelBuilder.FallDepth, recovery.FallLimit);
            foreach (var w in recovery.Route!.Waypoints)
            {
                var d = w.position - ground.Position;
                Assert.True(MathF.Abs(d.X) + sight <= half.X && MathF.Abs(d.Z) + sight <= half.Z,
                    $"level {level}: from the road at {w.position} the ground ends within {sight:0} m");
            }
            Assert.NotNull(scene.FindComponent<SkyDome>());
            var road = new LevelRoad(data);
            foreach (var s in road.Sections)
                Assert.True(MathF.Abs(Luminance(s.Road.Profile.AsphaltColor) - Luminance(data.Palette.Ground)) >= 0.13f,
                    $"level {level}: the {s.Kind.Surface} road is as bright as the ground");
        }
        finally { LevelHost.TearDown(test); }
    }

    /// <summary>Road and ground colours, and whether the road had to change to stand out.</summary>
    [Theory]
    [InlineData("#e8eef4", "#e9eef3", true)]   // packed snow on snow
    [InlineData("#2a2a2e", "#2e2a2a", true)]   // asphalt on black rock
    [InlineData("#3a3c41", "#4e8a37", false)]  // asphalt on grass already stands out
    [InlineData("#b08a55", "#d8b878", false)]  // a sand road on dunes is darker already
    [InlineData("#c8b48c", "#d8c49a", true)]   // pale gravel on pale sand
    public void ARoadAsBrightAsItsGroundIsShadedToStandOut(string road, string ground, bool changes)
    {
        var r = Color.FromHex(road);
        var g = Color.FromHex(ground);
        var shown = LevelRoad.StandOut(r, g);
        Assert.Equal(changes, shown != r);
        Assert.True(MathF.Abs(Luminance(shown) - Luminance(g)) >= 0.13f, $"{road} on {ground} shows as {shown}");
    }

    private static float Luminance(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>Trees and towers beside the road are solid: a car driven at one stops against it.</summary>
    [Theory]
    [InlineData(1)]  // broad-leaved trees
    [InlineData(11)] // towers
    public void ACarDrivenAtAPropStopsAgainstIt(int level)
    {
        using var test = new TestHost(0.02f);
        var host = test.Host;
        try
        {
            LevelHost.Load(test, level);
            test.RunUntil(() => GameController.Instance?.PlayerCar1 is not null, 5f, "the player's car");
            var car = GameController.Instance!.PlayerCar1!;
            var prop = host.ActiveScene.FindByName("Scenery")!.Children.First(c => c.GetComponent<BoxCollider>() is not null);
            var box = prop.GetComponent<BoxCollider>()!;
            var reach = MathF.Max(box.Size.X, box.Size.Z) * 0.5f;
            // Twenty metres out, heading straight for it at 40 km/h.
            var towards = Vector3.Normalize(new Vector3(car.Object.Position.X - prop.Position.X, 0f, car.Object.Position.Z - prop.Position.Z));
            car.Object.SetPositionAndRotation(prop.Position + towards * (reach + 20f) + Vector3.UnitY * 0.6f, Rotations.LookRotation(-towards));
            car.RB.Velocity = -towards * 11f;
            car.RB.AngularVelocity = Vector3.Zero;
            var closest = float.MaxValue;
            for (var i = 0; i < 150; i++)
            {
                test.Run();
                var p = car.Object.Position - prop.Position;
                closest = MathF.Min(closest, MathF.Sqrt(p.X * p.X + p.Z * p.Z));
            }
            Assert.True(closest > reach * 0.5f, $"level {level}: the car passed {closest:0.0} m from the middle of a prop {reach * 2f:0.0} m across");
        }
        finally { LevelHost.TearDown(test); }
    }
}
