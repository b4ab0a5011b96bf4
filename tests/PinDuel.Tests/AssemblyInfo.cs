// The engine keeps one world per process, so tests that run it take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
