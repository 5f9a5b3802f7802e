// One engine is live per process, so engine tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
