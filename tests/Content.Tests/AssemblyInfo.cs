// One engine is live per process, and the cars share their global settings, so tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
