// Game components keep class-wide Instance references; tests that build them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
