// Sessions run the game, whose managers are statics shared by every test.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
