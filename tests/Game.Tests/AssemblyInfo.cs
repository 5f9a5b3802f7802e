// Game logic runs on one engine per process, so these tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
