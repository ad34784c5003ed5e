// The Java class registry and the engine runtime are process-wide state: tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
