// The engine keeps one world per process, so the tests that run it take turns: every class without a collection of
// its own shares the assembly's one collection. Classes that only drive child processes on their own ports and
// folders name a collection of their own (see ChildProcessTests) and run beside it and beside each other.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]
