// Singletons (the event bus, the game data, the save) are process-wide: run test classes one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
