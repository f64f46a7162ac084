/*
 * Follows a DetachableObject, a car panel, from fixed to loose to detached. Make hangs the panel
 * and a lamp on a DamageRig car and runs one frame. Force or a direct SetAsLoose then loosens it:
 * the panel gets its own body and, if joints are configured, a hinge to the car. It detaches on a
 * later frame when it has no hinge, or when the hinge breaks or strays from its point.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.vehicle.Damage;

public class DetachableObjectTests
{
    private static readonly Vector3 PanelPos = new(0.6f, 0f, DamageRig.NoseZ);

    /// <summary>A rig whose vehicle has a panel with a box collider (off until loose) and a lamp on it.</summary>
    private static (DamageRig Rig, DetachableObject Part, LoggingPart Lamp) Make(DetachableObject part, bool controller = true, VehicleController? vehicle = null)
    {
        // Everything is attached in the callback, which the rig runs before the car joins the
        // scene, so the components start together in the frame run below. The random source is set
        // before the part is added, and its seed keeps the choice of joint repeatable.
        var rig = new DamageRig(withController: controller, before: car =>
        {
            var panel = DamageRig.Part(car, "Panel", PanelPos, MeshShapes.Box(new Vector3(0.4f, 0.4f, 0.1f)));
            var box = panel.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.4f, 0.4f, 0.1f);
            box.Enabled = false;
            new SceneObject("Lamp", panel).AddComponent(new LoggingPart());
            part.UseRandom(new RandomSource(11));
            panel.AddComponent(part);
            if (vehicle is not null) car.AddComponent(vehicle);
        });
        rig.Run();
        return (rig, part, part.Object.Find("Lamp")!.GetComponent<LoggingPart>()!);
    }

    /// <summary>
    /// With UseLoseHealth the forces add up: 0.4, 0.8, then 1.2 passes the LooseForce of 1 at the
    /// third. Without it each force is judged alone, so 0.4 never loosens the part however often it
    /// comes, while a single 1 does.
    /// </summary>
    [Theory]
    // use lose health, forces, loose after which force (0 = never)
    [InlineData(true, new[] { 0.4f, 0.4f, 0.4f }, 3)]
    [InlineData(false, new[] { 0.4f, 0.4f, 0.4f }, 0)]
    [InlineData(false, new[] { 0.4f, 1f }, 2)]
    [InlineData(true, new[] { 1f, 5f }, 1)]
    public void DamageForceLoosensThePartByItsRule(bool useLoseHealth, float[] forces, int looseAfter)
    {
        var (rig, part, _) = Make(new DetachableObject { LooseForce = 1f, UseLoseHealth = useLoseHealth });
        using var _rig = rig;
        var loosened = 0;
        for (var i = 0; i < forces.Length; i++)
        {
            part.SetDamageForce(forces[i]);
            // Keeps only the first force that loosened the part, counted from 1 because 0 stands
            // for never.
            if (part.IsLoose && loosened == 0) loosened = i + 1;
        }
        Assert.Equal(looseAfter, loosened);
    }

    [Fact]
    public void APartWithNoLooseForceHangsFromTheStartAndItsPartsDie()
    {
        var (rig, part, lamp) = Make(new DetachableObject { LooseForce = 0f, Joints = new[] { new PartJoint { hingeAxis = Vector3.UnitY } } });
        using var _rig = rig;
        rig.Run(2);
        Assert.True(part.IsLoose);
        Assert.False(part.IsDetached);
        Assert.NotNull(part.Hinge);
        Assert.True(lamp.IsDead);
        Assert.Equal(1, lamp.Deaths);
        // While it hangs on its hinge the part stays a child of the car; only detaching clears the
        // parent.
        Assert.Same(rig.Car, part.Object.Parent);
        // Make switched this collider off, so loosening must have switched it on.
        Assert.True(rig.Car.Find("Panel")!.GetComponent<BoxCollider>()!.Enabled);
        part.SetDamageForce(10f); // a loose part takes no more force
        rig.Test.FailOnUnexpectedErrors();
    }

    [Fact]
    public void LooseningTakesThePartsMassOffTheVehicleAndStartsWithItsVelocity()
    {
        var (rig, part, _) = Make(new DetachableObject { Mass = 0.1f, Joints = new[] { new PartJoint() } });
        using var _rig = rig;
        var vehicle = rig.Car.GetComponent<RigidBody>()!;
        vehicle.Velocity = new Vector3(0f, 0f, 10f);
        vehicle.AngularVelocity = new Vector3(0f, 1f, 0f);
        // Read before loosening, as the panel must start with the car's velocity at its own
        // position, including the share from turning. With the centre of mass at the car's origin,
        // that is (0, 0, 10) plus (1, 0, -0.6).
        var expected = vehicle.GetPointVelocity(part.Object.Position);
        part.SetAsLoose();
        Assert.Equal(999.9f, vehicle.Mass, 3);
        Assert.Equal(0.1f, part.Body!.Mass, 5);
        Assert.True(Vector3.Distance(expected, part.Body.Velocity) < 1e-4f, $"{part.Body.Velocity} for {expected}");
        Assert.Equal(vehicle.AngularVelocity, part.Body.AngularVelocity);
    }

    [Fact]
    public void APartWithoutHingesFallsOffOnTheNextFrameOntoItsNewLayer()
    {
        var (rig, part, _) = Make(new DetachableObject { SetNewLayerAfterDetach = true, LayerAfterDetach = 16 });
        using var _rig = rig;
        // No joints are configured, so no hinge is made. Loosening alone does not detach the part;
        // the next frame does, and it also moves the children to the new layer and disables the
        // component.
        part.SetAsLoose();
        Assert.False(part.IsDetached);
        rig.Run();
        Assert.True(part.IsDetached);
        Assert.False(part.Enabled);
        Assert.Null(part.Object.Parent);
        Assert.Equal(16, part.Object.Layer);
        Assert.Equal(16, part.Object.Find("Lamp")!.Layer);
    }

    [Fact]
    public void AHingeThatStraysFromItsPointLetsThePartFallEvenUnbroken()
    {
        var (rig, part, _) = Make(new DetachableObject { Joints = new[] { new PartJoint { hingeAxis = Vector3.UnitY } } });
        using var _rig = rig;
        part.SetAsLoose();
        rig.Run(3);
        Assert.False(part.IsDetached);
        // With time stopped the physics does not pull it back before the part looks at its hinge.
        rig.Host.Time.TimeScale = 0f;
        // Shifts the panel 0.6 sideways from where its hinge holds it. No force acts, so it is the
        // distance alone that makes the part let go.
        part.Object.LocalPosition = PanelPos + new Vector3(0.6f, 0f, 0f);
        rig.Run();
        Assert.True(part.IsDetached);
        Assert.False(part.Hinge.IsAlive());
    }

    [Fact]
    public void AHingeThatBreaksDropsThePart()
    {
        var (rig, part, _) = Make(new DetachableObject { BreakForce = 0.5f, Joints = new[] { new PartJoint { hingeAxis = Vector3.UnitY } } });
        using var _rig = rig;
        // The rig sets gravity to zero. Turned back on, it pulls the panel but not the car body,
        // whose UseGravity is off, so the hinge has to carry the panel's weight and exceeds its
        // small BreakForce.
        rig.Host.Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        part.SetAsLoose();
        rig.Test.RunUntil(() => part.IsDetached, 1f, "the hinge breaking");
        Assert.Null(part.Object.Parent);
    }

    [Fact]
    public void TheHingeIsOneOfTheConfiguredJointsWithItsSettings()
    {
        var joints = new[]
        {
            new PartJoint { hingeAnchor = new Vector3(-0.2f, 0f, 0f), hingeAxis = Vector3.UnitY, useLimits = true, minLimit = -10f, maxLimit = 60f, bounciness = 0.3f },
            new PartJoint { hingeAnchor = new Vector3(0.2f, 0f, 0f), hingeAxis = Vector3.UnitX, useSpring = true, springForce = 50f, springDamper = 5f, springTargetPosition = 20f },
        };
        var (rig, part, _) = Make(new DetachableObject { BreakForce = 300f, Joints = joints });
        using var _rig = rig;
        part.SetAsLoose();
        var hinge = part.Hinge!;
        // Either joint may be picked, so the test finds the chosen one by its anchor, which must
        // differ between the entries, and compares the rest with it.
        var chosen = joints.Single(j => j.hingeAnchor == hinge.Anchor);
        Assert.Equal(chosen.hingeAxis, hinge.Axis);
        // Plain addition works because the panel is neither turned nor scaled on the car: an
        // anchor of (-0.2, 0, 0) becomes (0.4, 0, 1) in the car's space.
        Assert.Equal(chosen.hingeAnchor + PanelPos, hinge.ConnectedAnchor);
        Assert.False(hinge.AutoConfigureConnectedAnchor);
        Assert.False(hinge.EnableCollision);
        Assert.Same(rig.Car.GetComponent<RigidBody>(), hinge.ConnectedBody);
        Assert.Equal((chosen.useLimits, chosen.minLimit, chosen.maxLimit, chosen.bounciness), (hinge.UseLimits, hinge.MinAngle, hinge.MaxAngle, hinge.LimitBounciness));
        Assert.Equal((chosen.useSpring, chosen.springForce, chosen.springDamper, chosen.springTargetPosition), (hinge.UseSpring, hinge.Spring, hinge.Damper, hinge.TargetPosition));
        Assert.Equal(300f, hinge.BreakForce);
        Assert.Equal(float.PositiveInfinity, hinge.BreakTorque);
    }

    [Fact]
    public void WithoutADamageControllerAPartStillLoosensButForwardsNoContacts()
    {
        var (rig, part, _) = Make(new DetachableObject { LooseForce = 0f }, controller: false);
        using var _rig = rig;
        var wall = new SceneObject("Wall") { LocalPosition = PanelPos + new Vector3(0f, 0f, 0.3f) };
        wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.2f);
        rig.Add(wall);
        rig.Run(10);
        Assert.True(part.IsLoose);
        rig.Test.FailOnUnexpectedErrors();
    }

    [Fact]
    public void AHangingPartThatHitsSomethingCountsAsAHitOnItsVehicle()
    {
        var vehicle = new VehicleController();
        // The unbreakable hinge keeps the panel hanging through the impact, so the hit is still
        // passed on to the car.
        var (rig, part, _) = Make(new DetachableObject { LooseForce = 0f, BreakForce = float.PositiveInfinity, Joints = new[] { new PartJoint { hingeAxis = Vector3.UnitY } } }, vehicle: vehicle);
        using var _rig = rig;
        var hits = 0;
        vehicle.CollisionAction += (_, _) => hits++;
        var wall = new SceneObject("Wall") { LocalPosition = PanelPos + new Vector3(0f, 0f, 0.6f) };
        wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.2f);
        rig.Add(wall);
        rig.Run();
        // Car and panel get the same velocity so that the hinge is not strained on the way. The
        // gap between panel and wall is 0.45, covered at 6 m/s in about 0.08 s, well inside the
        // 0.6 s limit.
        rig.Car.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 6f);
        part.Body!.Velocity = new Vector3(0f, 0f, 6f);
        rig.Test.RunUntil(() => hits > 0, 0.6f, "the hanging part hitting the wall");
        Assert.Equal(1, hits);
        Assert.Equal(1, rig.Damage.HitCount);
    }
}
