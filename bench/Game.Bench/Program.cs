/*
 * Runs the benchmarks of this assembly that the command line selects.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Quillbrook.Bench.BoardBenchmark).Assembly).Run(args);
