using BenchmarkDotNet.Running;

// Runs the benchmarks picked on the command line, e.g. `--filter *PhysicsStep*`.
BenchmarkSwitcher.FromAssembly(typeof(ChainDerby.Bench.FrameLoopBenchmark).Assembly).Run(args);
