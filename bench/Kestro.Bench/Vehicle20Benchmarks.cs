using System.Diagnostics;
using System.Runtime;
using BenchmarkDotNet.Attributes;
using Kestro.Engine;
using Kestro.Engine.Tests.Wheels;

namespace Kestro.Bench;

/// <summary>One 50 Hz physics step of four-wheeled test cars (1,200 kg, wheels of 0.34 m, rear-wheel drive, slow
/// sinusoidal steer) on a 64 x 16 quad ground (2,048 triangles, 400 m wide and 100 m deep, or 400 m deep in the wide
/// layout, gentle bumps), single thread. Each car circles its own home point, ten to a row.</summary>
public abstract class VehicleStepBenchmark
{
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
    /// <summary>Warm-up steps the C++ peer is run with.</summary>
    public const int PeerWarmUpSteps = 5000;
    private const int MaxLoopWarmUpSteps = 500_000;

    private EngineHost _host = null!;
    private TestChassis[] _cars = Array.Empty<TestChassis>();
    private Vector3[] _homes = Array.Empty<Vector3>();
    private float _time;

    protected abstract int CarCount { get; }
    protected virtual bool Wide => false;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        var scene = _host.ActiveScene;
        var depth = Wide ? 400f : 100f;
        TestChassis.Bumpy(scene, 64, 16, 400f, depth, 0.12f);
        _cars = new TestChassis[CarCount];
        _homes = new Vector3[CarCount];
        for (var i = 0; i < CarCount; i++)
        {
            var x = -171f + 38f * (i % 10);
            var z = Wide ? -168f + 48f * (i / 10) : (i < 10 ? -22f : 22f);
            _homes[i] = new Vector3(x + CircleRadius, 0f, z);
            _cars[i] = TestChassis.Spawn(scene, $"Car{i}", new Vector3(x, TestChassis.RideHeight + 0.4f, z), Quaternion.Identity);
        }
        for (var i = 0; i < WarmUpSteps; i++) StepCars();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Steps on, outside a benchmark run, for at least as many steps as the C++ peer warms up with and until the
    /// JIT has compiled nothing for a second: before that, part of the step still runs in its first, unoptimised
    /// form (a lone car takes some 20,000 steps to get there), and the loop would time the compiler, not the step.</summary>
    public void WarmUpUntilCompiled(int minimumSteps = PeerWarmUpSteps)
    {
        var quietSince = Stopwatch.GetTimestamp();
        var compiled = JitInfo.GetCompiledMethodCount();
        for (var i = 0; i < MaxLoopWarmUpSteps; i++)
        {
            StepCars();
            var now = JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; quietSince = Stopwatch.GetTimestamp(); }
            else if (i >= minimumSteps && Stopwatch.GetElapsedTime(quietSince).TotalSeconds >= 1.0) return;
        }
    }

    /// <summary>One step of every car, outside a benchmark run.</summary>
    public void StepCarsOnce() => StepCars();

    protected void StepCars()
    {
        _time += Step;
        for (var i = 0; i < _cars.Length; i++)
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

/// <summary>Twenty cars in two rows on the 100 m deep ground.</summary>
[MemoryDiagnoser]
public class Vehicle20Benchmarks : VehicleStepBenchmark
{
    protected override int CarCount => 20;

    [Benchmark(Description = "Vehicle20: one 50 Hz step of 20 cars on 2,048 triangles")]
    public void StepOnce() => StepCars();
}

/// <summary>One car: the fixed cost of a step.</summary>
[MemoryDiagnoser]
public class Vehicle1Benchmarks : VehicleStepBenchmark
{
    protected override int CarCount => 1;

    [Benchmark(Description = "Vehicle1: one 50 Hz step of 1 car on 2,048 triangles")]
    public void StepOnce() => StepCars();
}

/// <summary>Eighty cars in eight rows on the 400 m deep ground: how the step scales.</summary>
[MemoryDiagnoser]
public class Vehicle80Benchmarks : VehicleStepBenchmark
{
    protected override int CarCount => 80;
    protected override bool Wide => true;

    [Benchmark(Description = "Vehicle80: one 50 Hz step of 80 cars on 2,048 triangles (wide)")]
    public void StepOnce() => StepCars();
}
