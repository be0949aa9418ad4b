// A few game values are process-wide statics that the level data expects (a destination's `reached`, the
// route's `WayPoint.start`), so the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
