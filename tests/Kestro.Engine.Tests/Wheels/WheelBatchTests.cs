using Kestro.Engine;

namespace Kestro.Engine.Tests.Wheels;

/// <summary>Grounded wheels run their spins together at the end of the step's hooks; nothing may tell that apart from
/// each wheel finishing its step in its own hook.</summary>
public class WheelBatchTests
{
    private const float Step = 0.02f;

    [Fact]
    public void SpinsRunSideBySideEndExactlyAsOneAtATime()
    {
        var forward = WheelFrictionCurve.ForwardDefault();
        var sideways = WheelFrictionCurve.SidewaysDefault();
        // Rolling, driven, locked by the brake, sliding sideways, in the air, with few and many sub-steps; more than
        // one group of four.
        (float Omega, TyreContact Contact, float Motor, float Brake, int Substeps)[] cases =
        {
            (29f, Ground(10f, 0.2f), 0f, 0f, 13),
            (0f, Ground(0.3f, 0f), 900f, 0f, 13),
            // A sideways speed whose slip squared overflows to infinity.
            (10f, Ground(5f, 1e30f), 100f, 0f, 13),
            (58f, Ground(20f, 1f), 0f, 5000f, 8),
            (12f, Ground(4f, 3f), 150f, 40f, 1),
            (5f, default, 300f, 0f, 13),
            (-8f, Ground(-3f, -0.5f), -200f, 10f, 5),
        };
        var runs = new WheelSpinRun[cases.Length];
        for (var i = 0; i < cases.Length; i++)
        {
            var (omega, contact, motor, brake, substeps) = cases[i];
            runs[i] = new WheelSpinRun(omega, contact, 0.34f, 1.2f, motor, brake, forward, sideways, Step, substeps);
        }
        WheelSpin.AdvanceAll(runs);
        for (var i = 0; i < cases.Length; i++)
        {
            var (omega, contact, motor, brake, substeps) = cases[i];
            var alone = WheelSpin.Step(ref omega, contact, 0.34f, 1.2f, motor, brake, forward, sideways, Step, substeps);
            var together = runs[i].Finish();
            Assert.Equal(Bits(omega), Bits(runs[i].Omega));
            Assert.Equal(Bits(alone.Force.Forward), Bits(together.Force.Forward));
            Assert.Equal(Bits(alone.Force.Sideways), Bits(together.Force.Sideways));
            Assert.Equal(Bits(alone.ForwardSlip), Bits(together.ForwardSlip));
            Assert.Equal(alone.Held, together.Held);
        }
    }

    [Fact]
    public void ADriveOverBumpsIsTheSameToTheBitWithOrWithoutTheBatch()
    {
        // Between the two cars' wheels a component changes a tyre of the first car after its wheels have queued, pushes
        // that car, and reads one of its wheels: the queued steps must keep the tyre they began with, and finish before
        // the push and the read.
        var batched = Drive(batch: true);
        var single = Drive(batch: false);
        Assert.Equal(single.Count, batched.Count);
        for (var i = 0; i < single.Count; i++) Assert.True(single[i] == batched[i], $"value {i} differs: {single[i]} alone, {batched[i]} batched");
        Assert.True(batched.Count > 0);
    }

    private static List<int> Drive(bool batch)
    {
        using var test = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        var host = test.Host;
        host.Physics.BatchWheels = batch;
        var scene = host.ActiveScene;
        TestChassis.Bumpy(scene, 32, 8, 200f, 50f, 0.12f);
        var first = TestChassis.Spawn(scene, "First", new Vector3(-20f, TestChassis.RideHeight + 0.3f, -6f), Quaternion.Identity);
        var meddler = new SceneObject("Meddler").AddComponent<Meddler>();
        meddler.Car = first;
        scene.Add(meddler.Object);
        var second = TestChassis.Spawn(scene, "Second", new Vector3(-20f, TestChassis.RideHeight + 0.3f, 6f), Quaternion.Identity);

        var readings = new List<int>();
        for (var frame = 0; frame < 400; frame++)
        {
            var phase = frame / 100;
            first.SetMotor(phase == 2 ? 0f : 400f);
            first.SetBrake(phase == 2 ? 3000f : 0f);
            first.SetSteer(phase == 1 ? 20f : -5f);
            second.SetMotor(phase == 3 ? -300f : 600f);
            second.SetSteer(MathF.Sin(frame * 0.05f) * 25f);
            test.Run();
            readings.Add(Bits(meddler.LastRead));
            foreach (var car in new[] { first, second })
            {
                Add(readings, car.Body.Position);
                Add(readings, car.Body.Velocity);
                Add(readings, car.Body.AngularVelocity);
                foreach (var w in car.Wheels)
                {
                    readings.Add(Bits(w.SpinRate));
                    readings.Add(Bits(w.GroundHit.ForwardSlip));
                    readings.Add(Bits(w.GroundHit.SidewaysSlip));
                    readings.Add(Bits(w.GroundHit.Force));
                }
            }
        }
        return readings;
    }

    /// <summary>Meddles with a car in the middle of the step's hooks.</summary>
    private sealed class Meddler : Component
    {
        public TestChassis Car = null!;
        public float LastRead;
        private int _steps;

        protected override void OnPhysicsStep()
        {
            _steps++;
            Car.Wheels[0].ForwardFriction.Stiffness = _steps % 2 == 0 ? 1f : 0.6f;
            Car.Body.AddForceAtPosition(new Vector3(30f, 0f, 0f), Car.Body.WorldCenterOfMass + new Vector3(0f, 0.3f, 1f));
            LastRead = Car.Wheels[2].SpinRate + Car.Wheels[1].GroundHit.SidewaysSlip;
        }
    }

    [Fact]
    public void FollowersOfTheWheelsWaitWithTheBatchAndRunInTheOrderTheyCameUnlessReadFirst()
    {
        // What each follower saw of its wheel, in the order they ran: the same to the bit with the batch as without.
        var batched = Follow(batch: true, out var deferred, out var stillWaiting);
        var single = Follow(batch: false, out var neverDeferred, out _);
        Assert.Equal(single, batched);
        Assert.True(deferred > 0, "no follower waited with the batch");
        Assert.Equal(0, neverDeferred);
        // A push on a body no waiting wheel stands on or belongs to leaves the batch waiting.
        Assert.True(stillWaiting > 0, "a push on another body ran the batch");
    }

    private static List<int> Follow(bool batch, out int deferred, out int stillWaiting)
    {
        using var test = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        var host = test.Host;
        host.Physics.BatchWheels = batch;
        var scene = host.ActiveScene;
        TestChassis.Bumpy(scene, 32, 8, 200f, 50f, 0.12f);
        var log = new List<int>();
        var followers = new List<WheelFollower>();
        var cars = new[]
        {
            TestChassis.Spawn(scene, "First", new Vector3(-20f, TestChassis.RideHeight + 0.3f, -6f), Quaternion.Identity),
            TestChassis.Spawn(scene, "Second", new Vector3(-20f, TestChassis.RideHeight + 0.3f, 6f), Quaternion.Identity),
        };
        foreach (var car in cars)
            foreach (var w in car.Wheels)
                followers.Add(w.Object.AddComponent(new WheelFollower { Wheel = w, Seen = log, Id = followers.Count }));
        var crate = new SceneObject("Crate");
        crate.Position = new Vector3(0f, 3f, 20f);
        crate.AddComponent<BoxCollider>();
        var crateBody = crate.AddComponent<RigidBody>();
        scene.Add(crate);
        // After the wheels and their followers: a push on the crate, then a reader that wants one of the followers.
        var pusher = crate.AddComponent(new CratePusher { Crate = crateBody, Watched = followers[1] });
        followers[1].Object.Parent!.AddComponent(new FollowerReader { Target = followers[1] });
        for (var frame = 0; frame < 200; frame++)
        {
            cars[0].SetMotor(frame < 100 ? 400f : 0f);
            cars[0].SetBrake(frame < 100 ? 0f : 3000f);
            cars[1].SetMotor(600f);
            cars[1].SetSteer(MathF.Sin(frame * 0.05f) * 25f);
            test.Run();
        }
        deferred = followers.Sum(f => f.Deferred);
        stillWaiting = pusher.SawWaiting;
        return log;
    }

    /// <summary>Reads its wheel once the wheel's step is done, waiting with the world's batch while it can.</summary>
    private sealed class WheelFollower : Component
    {
        public PhysicsWheel Wheel = null!;
        public List<int> Seen = null!;
        public int Id, Deferred;
        private readonly WheelStepPart _step;

        public WheelFollower() => _step = new WheelStepPart(this, Record);

        protected override void OnPhysicsStep()
        {
            if (_step.Follow()) Deferred++;
        }

        public bool Waiting => _step.IsWaiting;

        public int Reading()
        {
            _step.Finish();
            return Seen.Count;
        }

        private void Record()
        {
            Seen.Add(Id);
            Seen.Add(Bits(Wheel.SpinRate));
            Seen.Add(Bits(Wheel.GroundHit.ForwardSlip));
            Seen.Add(Bits(Wheel.GroundHit.SidewaysSlip));
        }
    }

    private sealed class CratePusher : Component
    {
        public RigidBody Crate = null!;
        public WheelFollower Watched = null!;
        public int SawWaiting;

        protected override void OnPhysicsStep()
        {
            Crate.AddForce(new Vector3(0f, 5f, 0f));
            if (Watched.Waiting) SawWaiting++;
        }
    }

    private sealed class FollowerReader : Component
    {
        public WheelFollower Target = null!;
        protected override void OnPhysicsStep() => Target.Seen.Add(-Target.Reading());
    }

    private static TyreContact Ground(float vf, float vs) =>
        new() { ForwardSpeed = vf, SidewaysSpeed = vs, Load = 3000f, MassShare = 300f, GravityNormal = 9.81f };

    private static void Add(List<int> to, Vector3 v)
    {
        to.Add(Bits(v.X));
        to.Add(Bits(v.Y));
        to.Add(Bits(v.Z));
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
