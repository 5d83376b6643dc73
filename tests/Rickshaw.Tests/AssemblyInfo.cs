// Shared instances are class-wide, as the game's components expect, so scenes from two tests
// must never be loaded at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
