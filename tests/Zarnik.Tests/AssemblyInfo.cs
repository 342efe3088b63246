// Game code keeps run-wide state in statics (scene flags, pacing counters, the single instances),
// so the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
