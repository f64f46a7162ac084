/*
 * Drives a roster car along a straight box road in a headless host and checks how far the chase
 * camera's eye stays from it. Each test builds a Drive, which assembles scene, car, pedals and
 * camera rig, then advances the host and compares the eye with the car's centre or the camera's
 * pivot. A callback on the pedals closes the speed loop, so a test only sets TargetSpeed. Drive
 * owns the test host and has to be disposed after use.
 */
using Kestro.Content.Cars;
using Kestro.Content.ChaseCamera;
using Kestro.Content.Meshes.Cars;
using Kestro.Content.Tests.Scenes;
using Kestro.Engine;

namespace Kestro.Content.Tests.ChaseCamera;

/// <summary>The shipped rig behind a roster car driving on a long straight, headless.</summary>
public class ChaseCameraDriveTests
{
    private const float Step = 0.02f;
    private const float CruiseSpeed = 100f / 3.6f;
    private static string DataFolder => Path.Combine(AppContext.BaseDirectory, "data");

    private sealed class Drive : IDisposable
    {
        public Drive(float frameTime, int carIndex = CarRoster.Hatch)
        {
            Test = new TestHost(frameTime);
            FrameTime = frameTime;
            GameContent.Register(Host);
            B.ResetCache();
            var road = Host.ActiveScene.Create("Road");
            road.Layer = Layers.Road;
            // The box is 1 m thick around y = -0.5, so its top lies at 0; it runs from z = -100 to
            // 1900, well past the roughly 670 m covered in 24 s at 100 km/h.
            road.LocalPosition = new Vector3(0f, -0.5f, 900f);
            road.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 2000f);

            var tuning = CarTuningLoader.LoadAll(DataFolder)[carIndex];
            var model = CarRoster.Build(carIndex);
            Car = CarFactory.Assemble(model.Root, tuning, model.Spec.WheelRadius, model.Spec.SuspensionDrop);
            // HoldTargetSpeed reads Car, so Car has to be assigned before the pedals' first step.
            Cruise = model.Root.AddComponent(new Pedals { EveryStep = HoldTargetSpeed });
            Car.CarControl = Cruise;
            model.Root.LocalPosition = new Vector3(0f, 0.3f, 0f);
            Host.ActiveScene.Add(model.Root);

            var root = new SceneObject("PlayerController");
            var player = root.AddComponent<PlayerController>();
            Camera = CameraRigBuilder.Build(root, CameraPresetLoader.LoadAll(DataFolder), WindSound.Clip);
            player.InitializeObjects.Add(Camera);
            Host.ActiveScene.Add(root);
            player.Initialize(Car);
        }

        public TestHost Test { get; }
        public EngineHost Host => Test.Host;
        public float FrameTime { get; }
        public CarController Car { get; }
        public Pedals Cruise { get; }
        /// <summary>The speed the pedals hold the car at, m/s.</summary>
        public float TargetSpeed;

        private void HoldTargetSpeed(Pedals pedals)
        {
            const float gain = 4f;
            // With a gain of 4 the pedals saturate 0.25 m/s from the target: at 27.5 m/s against
            // 27.8 the error is about 1.1, clamped to full throttle.
            var error = (TargetSpeed - Car.CurrentSpeed) * gain;
            pedals.Acceleration = Math.Clamp(error, 0f, 1f);
            // Braking at a standstill would select reverse: the brake only trims an overshoot.
            pedals.BrakeReverse = TargetSpeed > 0f ? Math.Clamp(-error, 0f, 1f) : 0f;
        }
        public CameraController Camera { get; }
        public Vector3 Eye => Camera.MainCamera!.Object.Position;

        public Vector3 CarCentre
        {
            get
            {
                var body = Car.RB;
                // For an interpolated body the centre comes from the pose between physics steps at
                // the current alpha; the raw step pose would add jitter to a distance measured
                // every frame.
                if (!body.Interpolate) return Car.Object.TransformPoint(Car.Bounds.Center);
                var (p, r) = body.GetInterpolatedPose(Host.Physics.InterpolationAlpha);
                return p + Vector3.Transform(Car.Bounds.Center, r);
            }
        }

        public void Run(float seconds)
        {
            Test.RunSeconds(seconds);
        }

        public void Dispose() => Test.Dispose();
    }

    public static TheoryData<int, int, float> CarsAndViews()
    {
        var data = new TheoryData<int, int, float>();
        // Every car in the near view at the window's frame rate; the other views with the smallest and largest car.
        for (var car = 0; car < CarRoster.Specs.Count; car++) data.Add(car, 0, 1f / 60f);
        foreach (var view in new[] { 1, 2, 3 })
        {
            data.Add(CarRoster.Hatch, view, Step);
            data.Add(CarRoster.Pickup, view, 1f / 60f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CarsAndViews))]
    public void AtASteadyHundredTheViewKeepsItsDistance(int car, int preset, float frameTime)
    {
        using var d = new Drive(frameTime, car);
        // The view is chosen through the stored index after the rig is built but before the first
        // frame; the ActivePresetIndex check below proves it was picked up.
        d.Host.Progress.SetInt("CameraIndex0", preset);
        d.TargetSpeed = CruiseSpeed;
        d.Run(14f);
        Assert.InRange(d.Car.CurrentSpeed, CruiseSpeed - 0.5f, CruiseSpeed + 0.5f);
        Assert.Equal(preset, d.Camera.ActivePresetIndex);

        float min = float.MaxValue, max = 0f, sum = 0f;
        // Rounded because 10 / (1/60) may land just under 600 in floats, and a plain cast would
        // then drop a frame.
        var frames = (int)MathF.Round(10f / frameTime);
        for (var i = 0; i < frames; i++)
        {
            d.Test.Run();
            var distance = Vector3.Distance(d.Eye, d.CarCentre);
            min = MathF.Min(min, distance);
            max = MathF.Max(max, distance);
            sum += distance;
            Assert.True(d.Eye.Z < d.CarCentre.Z, "the view stays behind the car");
        }
        var mean = sum / frames;
        Assert.True((max - min) / mean < 0.05f, $"distance {min:0.###}..{max:0.###} m around {mean:0.###} m");
    }

    [Fact]
    public void AWallBetweenTheViewAndTheCarPullsTheViewInFrontOfIt()
    {
        using var d = new Drive(Step);
        d.Run(2f);
        var pivot = d.Camera.Object.Position;
        var clear = Vector3.Distance(pivot, d.Eye);
        Assert.True(clear > 4f);

        var wall = d.Host.ActiveScene.Create("Wall");
        wall.Layer = Layers.Buildings;
        // The wall is 0.4 m deep and centred 3 m behind the pivot, so its near face is 2.8 m away
        // and the 2.81 limit leaves 1 cm. A clear distance above 4 m means the eye started beyond
        // the wall.
        wall.Position = new Vector3(pivot.X, pivot.Y, pivot.Z - 3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 0.4f);
        d.Run(0.2f);
        var eyeToPivot = Vector3.Distance(pivot, d.Eye);
        Assert.True(eyeToPivot > 2.5f && eyeToPivot < 2.81f, $"clear {clear} pulled {eyeToPivot} ray {d.Camera.RayDistance} hit {d.Camera.RayHit} pivot {pivot} now {d.Camera.Object.Position} view {d.Camera.CameraViewTransform!.Position} mask {d.Camera.ObstacleMask}");

        wall.Destroy();
        d.Run(0.2f);
        // Measured from the pivot's present position, the clear distance has to be back 0.2 s
        // after the wall goes.
        Assert.Equal(clear, Vector3.Distance(d.Camera.Object.Position, d.Eye), 2);
    }
}
