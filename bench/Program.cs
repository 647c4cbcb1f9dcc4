using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(TopCover.Bench.FrameLoopBenchmark).Assembly).Run(args);
