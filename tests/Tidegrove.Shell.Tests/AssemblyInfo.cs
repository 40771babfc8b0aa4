// The platform is one process-wide engine (frame loop, clock, singletons), so tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
