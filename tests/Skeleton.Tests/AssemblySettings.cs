// Component tests run a World, which is process-wide current: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
