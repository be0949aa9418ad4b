using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A waypoint marker linked to the <see cref="next"/> one, with a look-ahead for followers: near
/// this waypoint a follower is sent on to the next one.</summary>
public class WayPoint : Behaviour
{
    /// <summary>Distance under which <see cref="CalculateTargetPosition"/> answers the next waypoint.</summary>
    public const float LookAheadRadius = 6f;

    /// <summary>The waypoint marked as the start (the last one created with <see cref="isStart"/>).</summary>
    public static WayPoint? start
    {
        get => SharedRunValues.Current.StartWayPoint;
        set => SharedRunValues.Current.StartWayPoint = value;
    }

    public WayPoint? next;
    public bool isStart;

    protected override void Awake()
    {
        if (!next.IsAlive()) Log.Info("This waypoint is not connected,you need to set the next waypoint!", GameObject);
        if (isStart) start = this;
    }

    public Vector3 CalculateTargetPosition(Vector3 position)
    {
        if (Vector3.Distance(Transform.Position, position) < LookAheadRadius)
        {
            if (!next.IsAlive())
            {
                Log.Warning($"Waypoint {Name} has no next waypoint; the follower keeps this one.", GameObject);
                return Transform.Position;
            }
            return next.Transform.Position;
        }
        return Transform.Position;
    }
}
