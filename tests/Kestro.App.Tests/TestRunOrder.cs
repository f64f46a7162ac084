// Every test here starts the real game, often with a window under its own X server. They wait on what the game says,
// never on the wall clock, so they may share the machine: test classes run side by side, a few at a time.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
