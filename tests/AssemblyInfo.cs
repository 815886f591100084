// The engine and the game publish class-wide hubs (the running engine, the level controller, singletons),
// so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
