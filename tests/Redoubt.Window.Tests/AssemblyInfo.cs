// Engine state (the running world, the log, class-wide fields) is shared, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
