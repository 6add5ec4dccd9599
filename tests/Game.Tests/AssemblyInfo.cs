using Xunit;

// The game's singletons and the hub are process-wide, and World.Current is one world at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
