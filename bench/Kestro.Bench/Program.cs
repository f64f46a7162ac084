using BenchmarkDotNet.Running;

if (args is ["lamps-side-by-side"])
{
    Kestro.Bench.LampRenderBenchmarks.CompareInOneRun();
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Kestro.Bench.FrameLoopBenchmarks).Assembly).Run(args);
