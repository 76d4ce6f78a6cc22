// Scenes, the random source and the log sink are process-wide statics; tests that share them run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
