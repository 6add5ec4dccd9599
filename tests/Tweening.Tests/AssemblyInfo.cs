// Several tests make a World, which becomes World.Current for the whole process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
