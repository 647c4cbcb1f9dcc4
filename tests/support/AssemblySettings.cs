#if PARALLEL_TESTS
// Only classes that start the game as a process run here, each in its own collection, all at once: they mostly
// wait on a window or a headless run. What they do in this process is guarded by ClassWideState.
[assembly: CollectionBehavior(MaxParallelThreads = -1)]
#else
// Tests touch class-wide state (instances, events, the current world), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
#endif
