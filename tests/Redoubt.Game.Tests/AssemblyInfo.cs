// Game tests share class-wide state (registered managers, catalogues, the event hub).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
