using System.Globalization;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A chain of checkpoints: the children of this object in order, every one but the last carrying an
/// <see cref="enterCheckpoint"/>, the last a <see cref="FinalDestination"/>. The guidance arrow points at the
/// next checkpoint; a passed checkpoint removes itself, so the next one is always child 0 once the passed
/// one is gone and child 1 at the moment of passing. When only the final target is left the parking spot
/// is switched on.</summary>
public class Checkpoints : Behaviour
{
    /// <summary>Checkpoints still to pass, the final target included; shared by every chain of the running game.</summary>
    public static int checkpointCount
    {
        get => SharedRunValues.Current.CheckpointCount;
        set => SharedRunValues.Current.CheckpointCount = value;
    }

    public lookAtDest? arrowScript;
#pragma warning disable CS0649 // the chain advances by removal, so the offset into the children stays 0
    private int counter;
#pragma warning restore CS0649
    public GameObject[] parkingSpot = [];
    private bool isActivated;

    private int startCount;

    /// <summary>Checkpoints of this chain ridden through so far.</summary>
    public int Passed => Math.Max(0, startCount - checkpointCount);

    /// <summary>The checkpoint the chain waits for (what the arrow has been pointed at).</summary>
    public Transform? CurrentTarget { get; private set; }

    /// <summary>The parking spot has been switched on by the count rule.</summary>
    public bool IsActivated => isActivated;

    protected override void Start()
    {
        // The counts' table is made on its first use: here, not at the first pass.
        ChildCounts.Warm();
        isActivated = false;
        activateParkingSpot(false);
        if (!arrowScript.IsAlive()) arrowScript = GameObject.FindObjectOfType<lookAtDest>();
        if (!arrowScript.IsAlive()) Log.Warning($"{Name}: no guidance arrow in the scene; the chain runs without one");
        checkpointCount = Transform.ChildCount;
        startCount = checkpointCount;
        if (Transform.ChildCount == 0)
        {
            Log.Warning($"{Name}: the checkpoint chain has no checkpoints");
            return;
        }
        PointAt(Transform.GetChild(counter));
    }

    protected override void Update()
    {
        if (checkpointCount != 1) return;
        isActivated = true;
        activateParkingSpot(true);
    }

    /// <summary>Switches the parking spot's trigger volume and renderers on or off.</summary>
    public void activateParkingSpot(bool isActive)
    {
        var spot = parkingSpot ?? [];
        if (spot.Length < 3)
        {
            Log.Warning($"{Name}: the parking spot needs three parts, has {spot.Length}");
            return;
        }
        if (spot[0].IsAlive())
        {
            if (spot[0].GetComponent<BoxCollider>() is { } volume) volume.Enabled = isActive;
            if (spot[0].GetComponent<MeshRenderer>() is { } r0) r0.Enabled = isActive;
        }
        if (spot[2].IsAlive() && spot[2].GetComponent<MeshRenderer>() is { } r2) r2.Enabled = isActive;
    }

    // The counts logged as gates are passed, made up front so that a pass makes no text.
    private static readonly FigureTexts ChildCounts = WarmCounts();

    private static FigureTexts WarmCounts()
    {
        var texts = new FigureTexts(0, 100, static n => n.ToString(CultureInfo.InvariantCulture));
        texts.Warm();
        return texts;
    }

    /// <summary>Moves the arrow on to the next checkpoint; called by the checkpoint just passed.</summary>
    public void changeTarget()
    {
        int children = Transform.ChildCount;
        if (counter >= children) return;
        Log.Info(ChildCounts[children]);
        checkpointCount--;
        if (counter + 1 >= children)
        {
            Log.Warning($"{Name}: no checkpoint after the one passed");
            return;
        }
        var next = Transform.GetChild(counter + 1);
        PointAt(next);
        if (next.GameObject.GetComponent<FinalDestination>() is not null)
        {
            Log.Info("DONE");
            activateParkingSpot(true);
        }
    }

    private void PointAt(Transform target)
    {
        CurrentTarget = target;
        if (arrowScript.IsAlive()) arrowScript.Target = target;
    }
}
