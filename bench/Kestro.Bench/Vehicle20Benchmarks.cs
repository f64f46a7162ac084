using BenchmarkDotNet.Attributes;
using Kestro.Engine;
using Kestro.Engine.Tests.Wheels;

namespace Kestro.Bench;

/// <summary>One 50 Hz physics step of 20 four-wheeled test cars (1,200 kg, wheels of 0.34 m, rear-wheel drive, slow
/// sinusoidal steer) on a 64 x 16 quad ground (2,048 triangles, 400 m x 100 m, gentle bumps), single thread.</summary>
[MemoryDiagnoser]
public class Vehicle20Benchmarks
{
    private const int CarCount = 20;
    private const float Step = 0.02f;
    private const float CruiseSpeed = 8f;          // m/s
    private const float ThrottleGain = 400f;       // N·m per m/s below the cruise speed
    private const float MaxThrottle = 500f;        // N·m per driven wheel
    private const float CircleRadius = 12f;        // m: each car circles its home point, so it stays on the ground
    private const float HeadingGain = 0.8f;        // degrees of steer per degree of heading error
    private const float MaxSteer = 25f;            // degrees
    private const float SteerSwing = 4f;           // degrees of the slow sine on top
    private const float SteerRate = 0.4f;          // rad/s of the sine
    private const int WarmUpSteps = 250;

    private EngineHost _host = null!;
    private readonly TestChassis[] _cars = new TestChassis[CarCount];
    private readonly Vector3[] _homes = new Vector3[CarCount];
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        var scene = _host.ActiveScene;
        TestChassis.Bumpy(scene, 64, 16, 400f, 100f, 0.12f);
        for (var i = 0; i < CarCount; i++)
        {
            var x = -171f + 38f * (i % 10);
            var z = i < 10 ? -22f : 22f;
            _homes[i] = new Vector3(x + CircleRadius, 0f, z);
            _cars[i] = TestChassis.Spawn(scene, $"Car{i}", new Vector3(x, TestChassis.RideHeight + 0.4f, z), Quaternion.Identity);
        }
        for (var i = 0; i < WarmUpSteps; i++) StepOnce();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Vehicle20: one 50 Hz step of 20 cars on 2,048 triangles")]
    public void StepOnce()
    {
        _time += Step;
        for (var i = 0; i < CarCount; i++)
        {
            var car = _cars[i];
            car.SetMotor(Math.Clamp((CruiseSpeed - car.ForwardSpeed) * ThrottleGain, 0f, MaxThrottle));
            car.SetSteer(CircleSteer(car, _homes[i]) + SteerSwing * MathF.Sin(SteerRate * _time + i));
        }
        _host.RunFrame(Step);
    }

    // Steers along a right-hand circle around the home point, pulled back onto it when the car strays.
    private static float CircleSteer(TestChassis car, Vector3 home)
    {
        var fromHome = car.Object.Position - home;
        fromHome.Y = 0f;
        var distance = MathF.Max(fromHome.Length(), 0.1f);
        var towardsHome = -fromHome / distance;
        var along = Vector3.Cross(towardsHome, Vector3.UnitY);
        var wanted = along + towardsHome * ((distance - CircleRadius) / CircleRadius);
        var forward = car.Object.Forward;
        // Heading error about +y, positive when the wanted direction lies to the right (z turning towards x).
        var error = MathF.Atan2(Vector3.Dot(Vector3.Cross(forward, wanted), Vector3.UnitY), Vector3.Dot(forward, wanted)) * GameMath.Rad2Deg;
        return Math.Clamp(error * HeadingGain, -MaxSteer, MaxSteer);
    }
}
