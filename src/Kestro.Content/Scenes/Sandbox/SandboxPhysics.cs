/*
 * Builds a small physics playground around one origin: a floor, four tilted crates, a hinged door,
 * a trigger zone with a ball above it and a moving platform with a crate on top. Build lays the
 * floor and crates itself, then hands a base point at floor level to a helper for each of the
 * other exhibits. Collider and mesh are set separately, so a size changed on one must be changed
 * on the other. Once the scene runs, ZoneLogger answers trigger callbacks and DoorKnocker pushes
 * the door on a repeating timer.
 */
using Kestro.Engine;

namespace Kestro.Content.Scenes.Sandbox;

/// <summary>The physics corner: falling crates, a sprung door with stops, a zone that logs who enters and a
/// kinematic platform that carries a crate back and forth.</summary>
public static class SandboxPhysics
{
    /// <summary>Where the corner sits, away from the other sandbox exhibits.</summary>
    public static readonly Vector3 Origin = new(30f, 0f, 0f);

    private const float FloorSize = 24f;
    private const float CrateMass = 40f;
    private const float DoorMass = 25f;
    /// <summary>
    /// The four materials are static and shared by the objects that use them, so altering one at
    /// run time changes the look of them all.
    /// </summary>
    private static readonly Material Concrete = new("Concrete", new Color(0.62f, 0.62f, 0.6f));
    private static readonly Material Wood = new("Crate", new Color(0.7f, 0.5f, 0.28f));
    private static readonly Material Steel = new("Steel", new Color(0.45f, 0.5f, 0.56f)) { Specular = 0.5f };
    private static readonly Material Paint = new("Door", new Color(0.2f, 0.45f, 0.8f));

    public static void Build(SceneBuildContext ctx)
    {
        var floor = ctx.Create("PhysicsFloor");
        // Half the one-metre thickness down, which puts the walking surface at y = 0; the heights
        // below are measured from there.
        floor.LocalPosition = Origin + new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(FloorSize, 1f, FloorSize);
        Show(floor, MeshShapes.Box(new Vector3(FloorSize, 1f, FloorSize)), Concrete);

        for (var i = 0; i < 4; i++)
        {
            // Spaced 1.3 m apart and each 1.5 m higher than the last, so the unit cubes start
            // clear of each other: crate 3 begins at x offset -2.1, height 6.5.
            var crate = Crate(ctx, $"FallingCrate{i}", Origin + new Vector3(-6f + i * 1.3f, 2f + i * 1.5f, -6f));
            // Crate 0 starts level and the tilt grows with the index, so they land differently.
            crate.LocalEulerAngles = new Vector3(10f * i, 25f * i, 5f * i);
        }

        BuildDoor(ctx, Origin + new Vector3(6f, 0f, -6f));
        BuildZone(ctx, Origin + new Vector3(-6f, 0f, 6f));
        BuildPlatform(ctx, Origin + new Vector3(4f, 0f, 6f));
    }

    private static void Show(SceneObject obj, Mesh mesh, Material material)
    {
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
    }

    /// <summary>
    /// The collider keeps its default size, so a crate of another size needs Size set here as well
    /// as a different mesh.
    /// </summary>
    private static SceneObject Crate(SceneBuildContext ctx, string name, Vector3 position)
    {
        var crate = ctx.Create(name);
        crate.Layer = Layers.Props;
        crate.LocalPosition = position;
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>().Mass = CrateMass;
        Show(crate, MeshShapes.Box(Vector3.One), Wood);
        return crate;
    }

    private static void BuildDoor(SceneBuildContext ctx, Vector3 at)
    {
        var post = ctx.Create("DoorPost");
        post.LocalPosition = at + new Vector3(0f, 1.25f, 0f);
        post.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 2.5f, 0.2f);
        Show(post, MeshShapes.Box(new Vector3(0.2f, 2.5f, 0.2f)), Steel);

        var door = ctx.Create("Door");
        door.Layer = Layers.Props;
        // The door is 1.2 m wide, so its near edge lies at 0.7 - 0.6 = 0.1 m, flush with the
        // post's face, and its bottom edge hangs 0.1 m above the floor.
        door.LocalPosition = at + new Vector3(0.7f, 1.1f, 0f);
        door.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 2f, 0.08f);
        Show(door, MeshShapes.Box(new Vector3(1.2f, 2f, 0.08f)), Paint);
        door.AddComponent<RigidBody>().Mass = DoorMass;
        var hinge = door.AddComponent<HingeJoint>();
        // Measured from the door's centre: 0.7 - 0.62 = 0.08 m from the post's middle, so the door
        // turns about a line just inside the post.
        hinge.Anchor = new Vector3(-0.62f, 0f, 0f);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.MinAngle = -100f;
        hinge.MaxAngle = 100f;
        hinge.LimitBounciness = 0.3f;
        hinge.UseSpring = true;
        hinge.Spring = 30f;
        hinge.Damper = 4f;
        door.AddComponent<DoorKnocker>();
    }

    private static void BuildZone(SceneBuildContext ctx, Vector3 at)
    {
        var zone = ctx.Create("LoggingZone");
        zone.LocalPosition = at + new Vector3(0f, 1f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 2f, 3f);
        // A trigger reports overlaps instead of blocking, so the ball falls through it and
        // ZoneLogger gets the callbacks.
        box.IsTrigger = true;
        zone.AddComponent<ZoneLogger>();
        var ball = ctx.Create("ZoneBall");
        ball.Layer = Layers.Props;
        // Starts above the zone, whose top is at 2 m, so the entry is logged during the fall.
        ball.LocalPosition = at + new Vector3(0f, 4f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        Show(ball, MeshShapes.Sphere(0.4f), Paint);
        ball.AddComponent<RigidBody>().Mass = 5f;
    }

    private static void BuildPlatform(SceneBuildContext ctx, Vector3 at)
    {
        var platform = ctx.Create("Platform");
        platform.Layer = Layers.Obstacles;
        platform.LocalPosition = at + new Vector3(0f, 0.25f, 0f);
        platform.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.5f, 3f);
        Show(platform, MeshShapes.Box(new Vector3(3f, 0.5f, 3f)), Steel);
        var body = platform.AddComponent<RigidBody>();
        // Forces don't move a kinematic body; MoveRB drives it through the body.
        body.IsKinematic = true;
        body.Interpolate = true;
        // Eases 4 m out and back every 6 s, carrying the crate that rides it.
        var start = platform.LocalPosition;
        // Speed is the 8 m round trip over 6 s, about 1.33 m/s; a different travel distance needs
        // both the end position and this figure changed.
        platform.AddComponent(new MoveRB { StartPosition = start, EndPosition = start + new Vector3(4f, 0f, 0f), Speed = 2f * 4f / 6f, Smooth = true, UseRBMovePosition = true });
        // The platform's top is at 0.5 m and the crate's underside at 0.7 m, so it drops 0.2 m
        // onto its ride.
        Crate(ctx, "RidingCrate", at + new Vector3(0f, 1.2f, 0f));
    }
}

/// <summary>Logs what enters and leaves its trigger and counts the visits in the run report.</summary>
public sealed class ZoneLogger : Component
{
    /// <summary>
    /// Counts visits, not distinct visitors: leaving doesn't lower it and coming back raises it
    /// again.
    /// </summary>
    public int Entries { get; private set; }

    protected override void OnTriggerBegin(Collider other)
    {
        Entries++;
        Log.Info($"{other.Name} entered {Name}");
        Host.Events.Record("zone-enter", ("zone", Name), ("who", other.Name));
    }

    protected override void OnTriggerEnd(Collider other) => Log.Info($"{other.Name} left {Name}");
}

/// <summary>Gives the door a push now and then, so the hinge, its stops and its spring show their work.</summary>
public sealed class DoorKnocker : Component
{
    /// <summary>
    /// Read once in OnStart for both the first delay and the repeat, so a later change doesn't
    /// alter the timer.
    /// </summary>
    public float Interval = 4f;
    /// <summary>Angular impulse of a knock (N·m·s).</summary>
    public float Push = 40f;
    private float _sign = 1f;

    protected override void OnStart() => InvokeRepeating(Knock, Interval, Interval);

    /// <summary>
    /// Each knock turns the opposite way to the one before: +40, then -40 with the default push.
    /// Without a rigid body the push is skipped, though the sign still flips.
    /// </summary>
    private void Knock()
    {
        GetComponent<RigidBody>()?.AddTorque(new Vector3(0f, Push * _sign, 0f), ForceMode.Impulse);
        _sign = -_sign;
    }
}
