// The engine is one world per process: tests take turns with it.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
