using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Values that every component of one running game shares: the level timer, the rider's crash
/// count, the checkpoints left, the destinations' reached flags and the route's start waypoint. They live with the engine runtime instead of in process-wide statics,
/// so two runtimes in one process (parallel tests, a tool next to the game) never see each other's values.</summary>
internal sealed class SharedRunValues : IRuntimeSystem
{
    public float PresentLevelTimer;
    public int CrashesCount;
    public int CheckpointCount;
    public bool FinalDestinationReached;
    public bool FinalDestination1Reached;
    public WayPoint? StartWayPoint;

    public static SharedRunValues Current => GameRuntime.Current.GetSystem(static _ => new SharedRunValues());
}
