// One engine is live per process, and the loopback services share the machine: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
