using System.Diagnostics;
using BenchmarkDotNet.Running;
using Kestro.Bench;

// `--loop CARS STEPS`: steps the vehicle benchmark's scene in a plain loop (after warming up as long as the C++ peer
// and until the JIT is done) and prints the median and p95 step and the bytes allocated per step, for a profiler to
// attach to or a quick look between full benchmark runs.
if (args.Length == 3 && args[0] == "--loop")
{
    VehicleStepBenchmark bench = int.Parse(args[1]) switch
    {
        1 => new Vehicle1Benchmarks(),
        80 => new Vehicle80Benchmarks(),
        _ => new Vehicle20Benchmarks(),
    };
    bench.Setup();
    bench.WarmUpUntilCompiled();
    var steps = int.Parse(args[2]);
    var us = new double[steps];
    var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < steps; i++)
    {
        var start = Stopwatch.GetTimestamp();
        bench.StepCarsOnce();
        us[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }
    var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    bench.Cleanup();
    Array.Sort(us);
    Console.WriteLine($"cars={args[1]} steps={steps} median_us={us[steps / 2]:F1} p95_us={us[steps * 95 / 100]:F1} bytes_per_step={(double)allocated / steps:F1}");
    return;
}

if (args is ["lamps-side-by-side"])
{
    LampRenderBenchmarks.CompareInOneRun();
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(FrameLoopBenchmarks).Assembly).Run(args);
