// Each test here starts the game as a process (or several). A script plays on game time and every
// virtual display is a run's own, so a few classes may run side by side; the tests within a class run
// one after another, and no more than three at once keeps the machine calm.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 3)]
