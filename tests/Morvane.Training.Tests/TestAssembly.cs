// The engine keeps one current scene, clock and store per process, like the platform it stands
// in for, so tests that build scenes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
