/*
 * Drops a LabCar onto the loaded test track and lets the physics run until it should have settled.
 * Place turns a case's name into a position and heading, the test builds the car there and steps
 * the host, and the VehicleController then tells whether the wheels are grounded, on which
 * surface, and how fast the body moves. The constructor loads the scene afresh for each case and
 * Dispose releases the host, so no car is left over for the next one.
 */
using Kestro.Content.Tests.Scenes;
using Kestro.Content.Scenes.TestTrack;
using Kestro.Content.Scenes.WheelLab;
using Kestro.Engine;

namespace Kestro.Content.Tests.Track;

/// <summary>A simple car dropped onto the test track settles on its wheels and reads the surface under it, wherever it
/// is put: a grid slot, the patches, the hill.</summary>
[Collection(ClassWideState.Name)]
public class TestTrackDrivingTests : IDisposable
{
    private const float Step = 0.02f;
    /// <summary>
    /// At 0.02 s a step this is 100 steps, the time a car has to drop, bounce and come to rest.
    /// </summary>
    private const float SettleSeconds = 2f;
    private readonly TestHost _test;
    private readonly EngineHost _host;

    /// <summary>
    /// The content must be registered before the scene can be loaded by its name.
    /// </summary>
    public TestTrackDrivingTests()
    {
        _test = new TestHost(Step);
        _host = _test.Host;
        GameContent.Register(_host);
        B.ResetCache();
        _host.Scenes.LoadNow(TestTrackScene.Name);
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Name for Place, ground caption expected under each wheel, and whether the car is expected to
    /// roll.
    /// </summary>
    public static TheoryData<string, string, bool> Places => new()
    {
        { "pole slot", "Asphalt", false },
        { "last slot", "Asphalt", false },
        { "grass patch", "Grass", false },
        { "skid pad", "Asphalt", false },
        { "gravel", "Gravel", false },
        { "hill crest", "Asphalt", false },
        // Without its brakes on, the car rolls back down the 10 % climb.
        { "hill climb", "Asphalt", true },
    };

    /// <summary>Where to drop the car (clearance above the surface included) and which way it faces.</summary>
    private static (Vector3 Position, float Heading) Place(string where)
    {
        var up = new Vector3(0f, TestTrackLayout.SpawnClearance, 0f);
        // Spawn points already include the clearance; the other places are points on the surface
        // and get it added.
        var spawns = TestTrackLayout.SpawnPoints(TestTrackLayout.CreateRoadBuilder());
        // The gravel spot lies 47 m from the hairpin's centre, the same radius at which the scene
        // tests probe the gravel.
        return where switch
        {
            "pole slot" => (spawns[0].Position, spawns[0].Heading),
            "last slot" => (spawns[^1].Position, spawns[^1].Heading),
            "grass patch" => (TestTrackLayout.GrassPatchCentre + up, 0f),
            "skid pad" => (TestTrackLayout.SkidPadCentre + up, 0f),
            "gravel" => (TestTrackLayout.HairpinCentre + new Vector3(0f, 0f, -47f) + up, 90f),
            "hill crest" => MiddleOf(TestTrackLayout.HillCrest, up),
            "hill climb" => MiddleOf(TestTrackLayout.HillClimb, up),
            _ => throw new ArgumentException(where),
        };
    }

    /// <summary>
    /// The middle of a piece is the spot furthest from the grade blends at its two ends.
    /// </summary>
    private static (Vector3, float) MiddleOf(string piece, Vector3 up)
    {
        var line = TestTrackLayout.CentreLine;
        var i = line.IndexOf(piece);
        var p = line.Sample((line.PieceStart(i) + line.PieceEnd(i)) * 0.5f);
        return (p.Position + up, p.Heading);
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void ACarSettlesOnItsWheelsAndReadsTheSurface(string where, string surface, bool rollsDownhill)
    {
        var (place, heading) = Place(where);
        var car = LabCar.Build(WheelLabScene.CarName, place);
        car.Rotation = Rotations.Euler(0f, heading, 0f);
        _host.ActiveScene.Add(car);
        var controller = car.GetComponent<VehicleController>()!;
        _test.RunSeconds(SettleSeconds);

        Assert.True(controller.VehicleIsGrounded, $"{where}: not on its wheels at {car.Position}");
        // A wheel without a ground config gives null here and fails the comparison.
        Assert.All(controller.Wheels, w => Assert.Equal(surface, w.CurrentGroundConfig?.Caption));
        var velocity = controller.RB.Velocity;
        if (rollsDownhill)
        {
            // The car faces up the climb, so downhill is behind it; flattening leaves just the
            // horizontal direction.
            var downhill = -Vector3.Normalize(new Vector3(car.Forward.X, 0f, car.Forward.Z));
            Assert.True(Vector3.Dot(velocity, downhill) > 1f, $"{where}: moving at {velocity}, downhill is {downhill}");
        }
        // Resting, not sliding away or sinking through.
        else Assert.True(velocity.Length() < 0.2f, $"{where}: still moving at {velocity}");
        // Taking the clearance off gives the surface height, and the body may end from 0.1 m below
        // that to 0.5 m above the drop point. A rolling car is left out because its height changes
        // as it goes.
        if (!rollsDownhill) Assert.InRange(car.Position.Y, place.Y - TestTrackLayout.SpawnClearance - 0.1f, place.Y + 0.5f);
    }
}
