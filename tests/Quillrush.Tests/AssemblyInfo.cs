// The game's registry (CommonData) and a few of its singletons are process-wide, so the game's tests share the
// assembly's one collection and run one at a time. Engine and art tests each own their host and name their own
// collection, so they run alongside the game's tests and each other.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
