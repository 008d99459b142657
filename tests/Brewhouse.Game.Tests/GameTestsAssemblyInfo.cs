// Game behaviours register behind static instances, so game tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
