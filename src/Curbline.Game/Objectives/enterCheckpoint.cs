using Curbline.Platform;

namespace Curbline.Game;

/// <summary>One checkpoint of a <see cref="Checkpoints"/> chain. Only the checkpoint the arrow points at shows
/// its visuals (its children) and has its volume on; passing it removes it and moves the chain on.</summary>
public class enterCheckpoint : Behaviour
{
    /// <summary>Seconds between the pass and the checkpoint's removal.</summary>
    public const float RemoveDelay = 0.1f;

    public lookAtDest? arrowScript;
    public Checkpoints? checkpoints;
    private bool passed;

    protected override void Start()
    {
        if (!arrowScript.IsAlive()) arrowScript = GameObject.FindObjectOfType<lookAtDest>();
        if (!checkpoints.IsAlive()) checkpoints = GetComponentInParent<Checkpoints>() ?? GameObject.FindObjectOfType<Checkpoints>();
        if (!checkpoints.IsAlive()) Log.Warning($"{Name}: checkpoint outside any checkpoint chain");
    }

    /// <summary>The arrow points at this checkpoint (the chain's own target when the level has no arrow).</summary>
    private bool IsTarget
    {
        get
        {
            var target = arrowScript.IsAlive() ? arrowScript.Target : checkpoints.IsAlive() ? checkpoints.CurrentTarget : null;
            return target.IsAlive() && target == Transform;
        }
    }

    protected override void Update()
    {
        bool on = IsTarget && !passed;
        ToggleAllChildGOs(on);
        if (GetComponent<BoxCollider>() is { } volume) volume.Enabled = on;
    }

    private void ToggleAllChildGOs(bool on)
    {
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(on);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        // A second contact in the same step (or before the frame step switched the volume off) must not
        // move the chain on twice.
        if (passed || !IsTarget) return;
        passed = true;
        GameObject.Destroy(GameObject, RemoveDelay);
        if (checkpoints.IsAlive()) checkpoints.changeTarget();
    }
}
