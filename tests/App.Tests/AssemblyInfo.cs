// The game's sessions build the one engine a process may have, and the command line tests borrow the console: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
