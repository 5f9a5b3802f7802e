// One engine is live per process, so these tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
