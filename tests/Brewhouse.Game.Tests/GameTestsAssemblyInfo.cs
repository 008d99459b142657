// Game behaviours register themselves in static singletons: the tests of this project run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
