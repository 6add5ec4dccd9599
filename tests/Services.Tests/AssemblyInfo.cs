using Xunit;

// The platform services, the hub and World.Current are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
