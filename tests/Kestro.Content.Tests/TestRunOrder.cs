// Each test class is its own collection and classes run side by side: every host keeps its own class-wide state.
// Eight at a time leaves room for the other test projects and the real-window runs beside them.
[assembly: CollectionBehavior(MaxParallelThreads = 8)]
