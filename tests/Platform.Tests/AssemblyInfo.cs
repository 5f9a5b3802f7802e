// One engine is live per process, so tests that build one take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
