// The tests share the log, the clock and the random source.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
