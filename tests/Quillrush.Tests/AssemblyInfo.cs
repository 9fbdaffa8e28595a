// The game's registry (CommonData) and a few of its singletons are process-wide, so the game's tests share the
// assembly's one collection and run one at a time. Engine and art tests, and the game's pure logic, each name
// their own collection (each owns its host, if any), so they run alongside the game's tests and each other.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
