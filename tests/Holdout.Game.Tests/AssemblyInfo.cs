// Game classes keep class-wide references to their live instance, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
