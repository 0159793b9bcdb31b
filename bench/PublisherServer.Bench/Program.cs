/*
 * Passes the command line to BenchmarkDotNet, which runs this assembly's benchmarks.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Quillbrook.Bench.StatsReportBenchmark).Assembly).Run(args);
