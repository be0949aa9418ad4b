// Some game components keep values in process-wide statics (single-instance components, counters of the
// level data), so the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
