// The engine keeps one current runtime per process; tests each build their own host and must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
