// The game keeps process-wide registries (named events, permissions, singletons), so its tests
// run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
