// Game components keep class-wide single instances; tests that touch them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
