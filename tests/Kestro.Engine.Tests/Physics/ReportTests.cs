/*
 * Checks the contact and trigger reports that colliding objects receive, and the rules that decide
 * whether and how two colliders act on each other. Most report tests put a ReportRecorder on both
 * sides, move a body through or against something, and compare the counts, normals and impulses of
 * the two. The later tests watch only positions, to show the effect of the layer matrix,
 * bounciness and friction. Gravity is switched off where a body should travel in a straight line,
 * so that times and distances can be worked out by hand.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Physics;

public class ReportTests
{
    [Fact]
    public void ContactsBeginOncePerPairStayEachStepAndEndOnceWithNormalsIntoTheReceiver()
    {
        using var w = new PhysicsTestWorld();
        // Keeps the resting box awake while its stay reports are counted.
        w.Physics.AllowSleep = false;
        var ground = w.Ground();
        var groundRec = ground.Object.AddComponent<ReportRecorder>();
        var box = w.Box("Box", new Vector3(0f, 1.5f, 0f), Vector3.One, 10f);
        var boxRec = box.Object.AddComponent<ReportRecorder>();

        // Falls 1 m and lands at about 4.4 m/s.
        ReportRecorder? atBegin = null;
        // Stops as soon as the box has its first contact, so the checks below see the landing
        // itself, before resting contacts overwrite the recorded velocity.
        w.Test.RunUntil(() => boxRec.ContactBegins > 0, 2f, "the box landing");
        Assert.Equal(1, boxRec.ContactBegins);
        Assert.Equal(1, groundRec.ContactBegins);
        atBegin = boxRec;
        // The box receives a normal out of the ground, up into itself; the ground one pointing down into it.
        Assert.True(Vector3.Dot(boxRec.LastNormal, Vector3.UnitY) > 0.99f, $"box normal {boxRec.LastNormal}");
        Assert.True(Vector3.Dot(groundRec.LastNormal, -Vector3.UnitY) > 0.99f, $"ground normal {groundRec.LastNormal}");
        // The ground, relative to the falling box, moves up; the box relative to the ground moves down.
        Assert.True(boxRec.LastRelativeVelocity.Y > 1f, $"relative velocity for the box {boxRec.LastRelativeVelocity}");
        Assert.True(groundRec.LastRelativeVelocity.Y < -1f, $"relative velocity for the ground {groundRec.LastRelativeVelocity}");
        Assert.Same(ground, boxRec.LastOther);
        Assert.Same(box.GetComponent<BoxCollider>(), boxRec.LastThis);
        Assert.Null(boxRec.LastBody);
        Assert.Same(box, groundRec.LastBody);
        Assert.InRange(boxRec.LastContactCount, 1, Collision.MaxContacts);

        w.Run(50);
        Assert.Equal(1, boxRec.ContactBegins);
        // Fifty frames should give about one stay each; the range leaves room for a few frames in
        // which the box settles.
        Assert.InRange(boxRec.ContactStays, 45, 51);
        Assert.Equal(boxRec.ContactStays, groundRec.ContactStays);
        // At rest the ground carries the weight: m·g·dt per step, upward on the box.
        Assert.Equal(10f * 9.81f * PhysicsTestWorld.Step, boxRec.LastImpulse.Y, 1);
        // Both sides hear of the same impulse with opposite signs.
        Assert.Equal(-boxRec.LastImpulse.Y, groundRec.LastImpulse.Y, 3);
        // Stopping 10 kg at 4 m/s takes 40 N·s; half of that is enough here, as the landing may be
        // spread over several steps.
        Assert.True(boxRec.MaxImpulse.Y > 10f * 4f * 0.5f, $"landing impulse {boxRec.MaxImpulse}");

        // Lifting the box ends the contact. The seven frames that follow last 0.14 s, in which it
        // falls only about 0.1 m, so it can't land again and the end count has to stay at one.
        box.Object.Position = new Vector3(0f, 5f, 0f);
        w.Run(2);
        Assert.Equal(1, boxRec.ContactEnds);
        Assert.Equal(1, groundRec.ContactEnds);
        w.Run(5);
        Assert.Equal(1, boxRec.ContactEnds);
    }

    /// <summary>
    /// Both rows approach the wall at about 10 m/s along x, or 0.2 m per step, while sliding along
    /// it much faster. The ball can touch and leave within one step, and must still be reported
    /// once on each side.
    /// </summary>
    [Theory]
    [InlineData(20f, 30f)]
    [InlineData(40f, 15f)]
    public void AGlancingHitOnAWallIsReportedEvenWhenItIsOverWithinTheStep(float speed, float angle)
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        var wall = w.Scene.Create("Wall");
        wall.Position = new Vector3(2.5f, 0f, 0f);
        // The wall's near face is at x = 2, so the ball touches it with its centre at 1.5 m. The
        // length of 200 m keeps the ball beside the wall: at 40 m/s it gets less than 40 m along
        // it.
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 4f, 200f);
        var wallRec = wall.AddComponent<ReportRecorder>();
        var ball = w.Sphere("Ball", Vector3.Zero, 0.5f, 10f);
        var ballRec = ball.Object.AddComponent<ReportRecorder>();
        var rad = angle * GameMath.Deg2Rad;
        ball.Velocity = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * speed;
        w.RunSeconds(1f);
        // A negative x speed shows that the ball really bounced, so the counts below belong to a
        // finished contact.
        Assert.True(ball.Velocity.X < 0f, $"bounced off: {ball.Velocity}");
        Assert.Equal(1, ballRec.ContactBegins);
        Assert.Equal(1, wallRec.ContactBegins);
        Assert.Equal(1, ballRec.ContactEnds);
        // The normal points out of the wall into the ball.
        Assert.True(Vector3.Dot(ballRec.LastNormal, -Vector3.UnitX) > 0.99f, $"normal {ballRec.LastNormal}");
        Assert.InRange(ballRec.LastContactCount, 1, Collision.MaxContacts);
    }

    [Fact]
    public void TriggerReportsBeginOnceStayWhileOverlappingEndOnceAndNeverDeflects()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        var zone = new SceneObject("Zone");
        zone.LocalPosition = new Vector3(0f, 0f, 5f);
        var zoneBox = zone.AddComponent<BoxCollider>();
        // Spans z = 4 to 6. With its radius of 0.5 the ball overlaps it while its centre is
        // between 3.5 and 6.5, which is 3 m or 30 frames at 5 m/s.
        zoneBox.Size = new Vector3(4f, 4f, 2f);
        zoneBox.IsTrigger = true;
        var zoneRec = zone.AddComponent<ReportRecorder>();
        w.Scene.Add(zone);

        var ball = w.Sphere("Ball", Vector3.Zero, 0.5f, 2f);
        var ballRec = ball.Object.AddComponent<ReportRecorder>();
        ball.AngularDrag = 0f;
        ball.Velocity = new Vector3(0f, 0f, 5f);

        w.RunSeconds(2.2f); // passes through the 2 m zone (plus the ball) in 0.6 s
        Assert.Equal(1, zoneRec.TriggerBegins);
        Assert.Equal(1, zoneRec.TriggerEnds);
        Assert.Equal(1, ballRec.TriggerBegins);
        Assert.Equal(1, ballRec.TriggerEnds);
        Assert.InRange(zoneRec.TriggerStays, 25, 31);
        Assert.Equal(new[] { "trigger begin Ball", "trigger end Ball" }, zoneRec.Events);
        Assert.Same(zoneBox, ballRec.LastOther);
        Assert.Equal(0, zoneRec.ContactBegins + ballRec.ContactBegins);
        // Compared exactly: passing through a trigger must not change the velocity at all. At 5
        // m/s for 2.2 s the ball then ends at z = 11.
        Assert.Equal(new Vector3(0f, 0f, 5f), ball.Velocity);
        Assert.Equal(11f, ball.Object.Position.Z, 2);
    }

    [Fact]
    public void ReportsOfChildCollidersReachTheBodysObjectToo()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        var wall = new SceneObject("Wall");
        wall.LocalPosition = new Vector3(0f, 0f, 6f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 1f);
        w.Scene.Add(wall);
        var zone = new SceneObject("Zone");
        zone.LocalPosition = new Vector3(0f, 0f, 3f);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        w.Scene.Add(zone);

        var car = w.Box("Car", Vector3.Zero, new Vector3(1f, 1f, 2f), 100f);
        var carRec = car.Object.AddComponent<ReportRecorder>();
        var bumper = new SceneObject("Bumper");
        // The bumper reaches from 1.0 to 1.4 m ahead of the car's centre, beyond the car's own
        // box, which ends at 1.0. It meets the wall face at z = 5.5 when the car is at 4.1, before
        // the box can touch.
        bumper.LocalPosition = new Vector3(0f, 0f, 1.2f);
        bumper.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.3f, 0.4f);
        var bumperRec = bumper.AddComponent<ReportRecorder>();
        bumper.SetParent(car.Object, false);
        car.Velocity = new Vector3(0f, 0f, 4f);

        w.RunSeconds(1.5f);
        // Reports go per pair of colliders: the car's object hears of its own box and of its bumper.
        Assert.Equal(2, carRec.TriggerBegins);
        Assert.Equal(1, bumperRec.TriggerBegins);
        Assert.Equal(1, carRec.ContactBegins);
        Assert.Equal(1, bumperRec.ContactBegins);
        // The contact names the child collider that touched, even though the hook ran on the car's
        // object.
        Assert.Equal("Bumper", carRec.LastThis?.Name);
        Assert.Equal("Wall", carRec.LastOther?.Name);
        Assert.True(Vector3.Dot(carRec.LastNormal, -Vector3.UnitZ) > 0.99f, $"normal {carRec.LastNormal}");
        // Without the wall the car would be at 6 m after 1.5 s.
        Assert.True(car.Object.Position.Z < 4.9f, "the bumper stopped the car at the wall");
    }

    [Fact]
    public void BodyOnALayerTheMatrixExcludesFallsThrough()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.SetLayerCollision(11, 16, false);
        // Set as (11, 16) and read as (16, 11): the order of the two layers must not matter.
        Assert.False(w.Physics.GetLayerCollision(16, 11));
        w.Ground(layer: 11);
        var part = w.Box("Part", new Vector3(0f, 1f, 0f), Vector3.One, 5f, layer: 16);
        // The control: on a layer still allowed to collide, the same fall ends on the ground.
        var crate = w.Box("Crate", new Vector3(3f, 1f, 0f), Vector3.One, 5f, layer: 13);
        w.RunSeconds(1.5f);
        Assert.True(part.Object.Position.Y < -3f, $"part at {part.Object.Position}");
        Assert.InRange(crate.Object.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ChangingTheLayerOfALiveObjectRefiltersIt()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.SetLayerCollision(11, 16, false);
        w.Ground(layer: 11);
        var part = w.Box("Part", new Vector3(0f, 1f, 0f), Vector3.One, 5f, layer: 13);
        w.RunSeconds(1f);
        Assert.InRange(part.Object.Position.Y, 0.45f, 0.55f);
        // The box already rests on the ground here, so the change has to end a contact that exists
        // and not only keep new ones from forming.
        part.Object.Layer = 16;
        w.RunSeconds(1f);
        Assert.True(part.Object.Position.Y < -1f, $"part at {part.Object.Position}");
    }

    [Fact]
    public void BouncyMaterialBouncesAndDefaultDoesNot()
    {
        using var w = new PhysicsTestWorld();
        w.Ground();
        var ball = w.Sphere("Ball", new Vector3(0f, 2f, 0f), 0.5f);
        ball.GetComponent<SphereCollider>()!.Material = new PhysicsMaterial("Rubber", 0.8f, 1f);
        var rock = w.Sphere("Rock", new Vector3(3f, 2f, 0f), 0.5f);
        var highest = 0f;
        var rockHighest = 0f;
        for (var i = 0; i < 80; i++)
        {
            w.Run(1);
            // The fall of 1.5 m takes about 0.55 s, or 28 frames. Watching only from frame 41 on
            // leaves out the drop height, so the highest point is that of the rebound.
            if (i > 40) { highest = MathF.Max(highest, ball.Object.Position.Y); rockHighest = MathF.Max(rockHighest, rock.Object.Position.Y); }
        }
        // The centre is at 0.5 m on landing, so passing 1.2 m means regaining at least 0.7 m of
        // the 1.5 m drop.
        Assert.True(highest > 1.2f, $"ball rose only to {highest}");
        Assert.True(rockHighest < 0.6f, $"rock rose to {rockHighest}");
    }

    /// <summary>
    /// Without friction the box covers 5 m in the second it slides, hence the lower limit of 4.5 m;
    /// 99 just means no upper limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 4.5f, 99f)]
    [InlineData(1f, 1.8f, 2.5f)] // the box's default 0.6 is the smaller: v²/(2·0.6·g) = 2.12 m
    public void FrictionOfTheMaterialsSlowsASlidingBox(float friction, float minimumDistance, float maximumDistance)
    {
        using var w = new PhysicsTestWorld();
        var ground = w.Ground();
        // Minimum makes the smaller friction of the pair count, so a floor of 0 slides freely
        // whatever the box has.
        ground.Material = new PhysicsMaterial("Floor", friction) { FrictionCombine = PhysicsCombine.Minimum };
        var box = w.Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, 2f);
        // Lets the box settle on the ground first, so that friction acts from the start of the
        // slide.
        w.Run(10);
        box.Velocity = new Vector3(5f, 0f, 0f);
        w.RunSeconds(1f);
        Assert.InRange(box.Object.Position.X, minimumDistance, maximumDistance);
    }
}
