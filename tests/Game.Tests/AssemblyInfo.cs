// The game keeps its managers as single instances, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
