// The engine layer keeps one world per process (scenes, clock, log sinks), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
