// Game tests share static singletons per type, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
