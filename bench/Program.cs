/*
 * Runs a probe, the frame-ratio comparison with its own exit code, or BenchmarkDotNet, by first
 * argument.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "probe")
    TopCover.Bench.BattleProbe.Run(args[1..]);
else if (args.Length > 0 && args[0] == "frame-ratio")
    return TopCover.Bench.FrameRatio.Run(args[1..]);
else
    BenchmarkSwitcher.FromAssembly(typeof(TopCover.Bench.FrameLoopBenchmark).Assembly).Run(args);
return 0;
