// The engine keeps static state (the current engine, the log, the random source): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
