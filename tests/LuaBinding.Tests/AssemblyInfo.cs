// The engine runtime and the main Lua VM are process-wide: tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
