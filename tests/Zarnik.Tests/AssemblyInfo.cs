// The tests share the engine, the single instances, the log, the clock and the random source.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
