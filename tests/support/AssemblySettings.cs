// Tests touch class-wide state (instances, events, the current world), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
