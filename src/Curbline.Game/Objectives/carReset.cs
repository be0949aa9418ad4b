using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The level's reset service: puts the player's vehicle back on the nearest reset point, upright
/// and at rest, while the level run's resets ("BikeRest") last; with none left it freezes the game behind
/// the reset offer. F resets from the keyboard.</summary>
public class carReset : Behaviour
{
    private Transform? closestTransform;
    private Transform? car;
    private float y;
    private Rigidbody? vehicleBody;
    private MotorbikeRider? rider;
    public Transform? resetParent;
    private Transform[] resetArray = [];
    public GameObject? ResetRewardCanvas;
    /// <summary>Each reset point faces along its road: a reset gives the vehicle the point's heading instead of
    /// one picked from its own, which after a crash may point into a wall.</summary>
    public bool faceAlongPoint;

    /// <summary>On a gate course: the chain, and for each reset point how many of its gates lie before the
    /// point along the way. A reset never puts the vehicle past a gate it has not ridden through.</summary>
    public Checkpoints? course;
    public int[] gatesBefore = [];
    /// <summary>Where a reset goes on a gate course when no reset point lies before the next gate: the start.</summary>
    public Transform? courseStart;

    /// <summary>The reset point chosen by the last reset.</summary>
    public Transform? LastResetPoint => closestTransform;

    /// <summary>The heading, in degrees, given by the last reset.</summary>
    public float LastHeading => y;

    protected override void Start()
    {
        if (resetParent.IsAlive())
        {
            resetArray = new Transform[resetParent.ChildCount];
            for (int i = 0; i < resetArray.Length; i++)
                resetArray[i] = resetParent.GetChild(i);
        }
        else
        {
            Log.Warning($"{Name}: no reset points parent set; resets keep the vehicle where it is");
        }
        Invoke(nameof(playerInitiation), 5f);
    }

    private void playerInitiation()
    {
        var player = GameObject.FindWithTag("Player");
        car = player?.Transform;
        vehicleBody = player?.GetComponent<Rigidbody>();
        rider = player?.GetComponentInChildren<MotorbikeRider>(true);
    }

    protected override void Update()
    {
        if (!Input.GetActionDown(InputAction.Reset)) return;
        // A rider down after a crash is about to be put back at the cost of one reset: F brings that reset now
        // rather than spending a second one and leaving the rider lying where the bike was.
        if (rider.IsAlive() && rider!.CrashTimer > 0f) rider.GetUpNow();
        else ResetCar();
    }

    /// <summary>Spends one reset and puts the vehicle back on the track, or opens the reset offer when none is left.</summary>
    public void ResetCar()
    {
        // Before the player has been found there is nothing to reset and nothing is spent.
        if (!car.IsAlive()) return;

        if (PlayerPrefs.GetInt(StoreKeys.BikeRest) <= 0)
        {
            ResetRewardCanvas?.SetActive(true);
            Time.TimeScale = 0f;
            return;
        }
        PlayerPrefs.SetInt(StoreKeys.BikeRest, PlayerPrefs.GetInt(StoreKeys.BikeRest) - 1);
        PutBack();
    }

    /// <summary>Puts the vehicle on the nearest reset point without spending a reset.</summary>
    public void PutBack()
    {
        if (!car.IsAlive()) return;
        if (vehicleBody.IsAlive())
        {
            vehicleBody.Velocity = Vector3.Zero;
            // Tumbling in from a fall, it would keep spinning at the reset point.
            if (faceAlongPoint) vehicleBody.AngularVelocity = Vector3.Zero;
        }

        closestTransform = PointFor(car.Position) ?? closestTransform;

        y = faceAlongPoint && closestTransform.IsAlive() ? closestTransform.EulerAngles.Y : HeadingFor(car.EulerAngles.Y, y);

        if (closestTransform.IsAlive()) car.Position = closestTransform.Position;
        else Log.Warning($"{Name}: no reset point to move the vehicle to");
        car.Rotation = Vec.Euler(0f, y, 0f);
    }

    /// <summary>The reset point for a vehicle at <paramref name="position"/>: the nearest, but on a gate course
    /// the nearest before every gate still to pass, and before the first gate the course's start.</summary>
    private Transform? PointFor(Vector3 position)
    {
        if (!course.IsAlive()) return Nearest(resetArray, position);
        return Nearest(resetArray, position, gatesBefore, course.Passed)
            ?? (courseStart.IsAlive() ? courseStart : null)
            ?? Nearest(resetArray, position);
    }

    /// <summary>The live point of <paramref name="points"/> nearest to <paramref name="position"/>, or null.</summary>
    public static Transform? Nearest(IReadOnlyList<Transform> points, Vector3 position) => Nearest(points, position, [], int.MaxValue);

    /// <summary>The nearest live point with at most <paramref name="passed"/> gates before it (the count of point
    /// i is <paramref name="gatesBefore"/>[i]; a point past its end has none), or null.</summary>
    private static Transform? Nearest(IReadOnlyList<Transform> points, Vector3 position, int[] gatesBefore, int passed)
    {
        Transform? nearest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (!point.IsAlive() || (i < gatesBefore.Length && gatesBefore[i] > passed)) continue;
            float d = Vector3.Distance(point.Position, position);
            if (d < best) (nearest, best) = (point, d);
        }
        return nearest;
    }

    /// <summary>The heading a reset gives a vehicle whose heading is <paramref name="a"/> degrees (0 to 360);
    /// outside that range the previous heading stays.</summary>
    public static float HeadingFor(float a, float previous)
    {
        if (a >= 0f && a <= 45f) return 22f;
        if (a > 45f && a <= 90f) return 60f;
        if (a > 90f && a <= 135f) return 110f;
        if (a > 135f && a <= 180f) return 165f;
        if (a > 180f && a <= 225f) return 200f;
        if (a > 225f && a <= 270f) return 250f;
        if (a > 270f && a <= 315f) return 290f;
        if (a > 315f && a <= 360f) return 330f;
        return previous;
    }
}
