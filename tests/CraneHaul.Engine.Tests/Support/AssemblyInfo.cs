// The runtime, the log and the random generator are process-wide: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
