// each test builds its own scene, current only in its own execution context, and captures its own
// log lines, so test classes run side by side
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
