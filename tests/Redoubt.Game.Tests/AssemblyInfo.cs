// The engine keeps one running world and one log; tests that make worlds must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
