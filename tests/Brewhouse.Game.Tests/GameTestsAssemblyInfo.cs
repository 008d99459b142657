// The game's managers are static singletons; tests that build scenes must not run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
