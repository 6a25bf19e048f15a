// The frame loop, the main-thread queue and the bus are process-wide, so tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
