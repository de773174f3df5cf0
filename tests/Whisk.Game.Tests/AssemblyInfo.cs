// Constant is process-wide state that game tests reset and mutate, so they must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
