// The launcher sets process-wide state (current settings, environment variables), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
