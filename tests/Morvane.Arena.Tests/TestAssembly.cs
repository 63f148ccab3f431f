// One arena per process: the engine's scene, clock and singletons are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
