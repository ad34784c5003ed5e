// The engine's runtime is one per process, so tests that start it run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
