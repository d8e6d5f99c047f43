// Game tests share class-wide state (managers, catalogues, the damage table), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
