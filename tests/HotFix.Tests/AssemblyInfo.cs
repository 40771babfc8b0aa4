// The game runs on one process-wide engine (frame loop, clock, singletons, language tables), so the game's and the
// panels' tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
