// The game keeps its singletons and signals in plain statics, so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
