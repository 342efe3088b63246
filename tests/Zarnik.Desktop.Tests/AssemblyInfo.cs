// Each test here starts the game as a process; one at a time keeps the machine calm.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
