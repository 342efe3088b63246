// Engine tests touch static state (the log, the current engine): run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
