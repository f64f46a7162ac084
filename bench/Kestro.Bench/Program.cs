using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Kestro.Bench.FrameLoopBenchmarks).Assembly).Run(args);
