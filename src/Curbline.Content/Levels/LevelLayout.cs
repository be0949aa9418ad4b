using System.Numerics;
using Curbline.Game;

namespace Curbline.Content;

/// <summary>What the player has to do in a level.</summary>
public enum LevelKind { Parking, ReverseParking, TrailerParking, Speed, Checkpoints, Race, FreeRoam }

/// <summary>The parking spot that ends a level: its centre on the ground, the heading of the bay (the way a
/// vehicle faces once parked), its footprint, and whether the vehicle must arrive facing that heading.</summary>
public sealed record Destination(Spot Bay, Vector2 Size, bool FacingRequired = false)
{
    /// <summary>The destination object's own heading: a facing check compares the vehicle's forward with the
    /// reverse of the object's forward, so the object faces away from the required heading.</summary>
    public float ObjectHeading => FacingRequired ? Bay.Heading + 180f : Bay.Heading;
}

/// <summary>A trigger box in world space (min and max corners).</summary>
public sealed record Volume(string Name, Vector3 Min, Vector3 Max)
{
    public Vector3 Centre => (Min + Max) / 2;
    public Vector3 Size => Vector3.Abs(Max - Min);
}

/// <summary>A speed camera across the road at <see cref="At"/>, spanning <see cref="Width"/> metres.</summary>
public sealed record SpeedTrap(Vector3 At, float Heading, float Width);

/// <summary>Everything a level scene is built from. <see cref="Route"/> is the way from the spawn point to
/// the bay along the roads (the autopilot rides it; the guide markers follow it). Its group, number and time
/// limit come from its build index (<see cref="Id"/>). A <see cref="Course"/> puts a
/// checkpoint chain in front of the bay. A <see cref="Race"/> puts a finish line and an opponent on the
/// way; its bay is only where the rider pulls up after the line.</summary>
public sealed record LevelLayout(
    int BuildIndex,
    string Title,
    string Objective,
    LevelKind Kind,
    Spot Spawn,
    Vector3[] Route,
    Destination Destination,
    Vector3[] ResetPoints,
    Volume[] ResetVolumes,
    SpeedTrap[] SpeedTraps,
    int? TargetSpeed = null,
    int CutSceneSeconds = 0,
    StuntCourse? Course = null,
    RaceCourse? Race = null)
{
    public LevelId Id => new(BuildIndex);

    /// <summary>The level group (the controller's <c>ModeNumber</c>).</summary>
    public int ModeNumber => Id.Group;

    public int LevelNumber => Id.Number;

    /// <summary>The bike controller's time limit for this scene in amateur mode.</summary>
    public int TimeLimit => (int)Id.TimeLimit(0);

    public bool IsTrailer => Id.IsTrailerLevel;

    /// <summary>The tag of the object that must reach the bay.</summary>
    public string DesiredTag => IsTrailer ? BikeParts.TrailerTag : BikeParts.PlayerTag;

    /// <summary>Speed levels with a target of their own use the second destination type; the others use
    /// the plain one (with its fixed threshold in the speed scenes).</summary>
    public bool UsesTargetDestination => TargetSpeed.HasValue;
}
