// Level components keep run-wide values in statics (the level timer, the rider's crash count), so the
// game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
