using System.Numerics;

namespace Curbline.Content;

/// <summary>What a race level adds to its layout: the finish line across the road at <see cref="Finish"/>
/// (facing the way it is crossed), the opponent's own route (its lane, starting beside the rider and running
/// on past the line), and the opponent's engine torque and corner speed (km/h), which set how hard the race is.</summary>
public sealed record RaceCourse(Spot Finish, Vector3[] OpponentRoute, float OpponentTorque, float OpponentCornerSpeed = 42f, float FinishWidth = 16f)
{
    /// <summary>Rear brake torque of the opponent in the brake zones before the corners (more locks the wheels).</summary>
    public float OpponentBraking => 650f;

    /// <summary>Length of road on which the opponent gets down to its corner speed, metres: from its top
    /// speed of about 95 km/h.</summary>
    public float OpponentBrakeLength => 70f;
}
