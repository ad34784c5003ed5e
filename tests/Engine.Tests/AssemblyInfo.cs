// The engine runtime is process-wide state: tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
