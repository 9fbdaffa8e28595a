// The game keeps process-wide state (the registry, the active scene, the clock, preferences),
// so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
