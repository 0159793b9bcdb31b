// each test builds its own scene, current only in its own execution context, and captures its own
// log lines, so test classes run side by side; four at a time, because many of them wait on real
// threads (the simulated SDKs, loopback servers) that a crowded machine answers late
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false, MaxParallelThreads = 4)]
