/*
 * Lets the command line choose which benchmarks of this assembly run.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Quillbrook.Bench.FrameBenchmark).Assembly).Run(args);
