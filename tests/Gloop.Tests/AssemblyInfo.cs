// The game's managers and run director are process-wide singletons; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
