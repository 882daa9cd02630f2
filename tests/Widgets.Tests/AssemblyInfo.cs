// The engine is one per process: tests that create one run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
