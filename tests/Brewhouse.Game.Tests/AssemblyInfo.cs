// The game's managers and singletons are statics shared by every test.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
