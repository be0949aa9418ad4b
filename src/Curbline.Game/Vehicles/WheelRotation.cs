using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Spins the wheels (the direct children of this object) of a traffic car driven by a navigation
/// agent, at the agent's configured speed sampled every two seconds.</summary>
public class WheelRotation : Behaviour
{
    /// <summary>Spin per frame in degrees.</summary>
    private float speed;
    private bool warned;

    protected override void Start() => InvokeRepeating(nameof(UpdateSpeed), 2f, 2f);

    private void UpdateSpeed()
    {
        var agent = GetComponentInParent<NavMeshAgent>(includeInactive: true);
        if (agent is null)
        {
            if (!warned) Log.Warning($"WheelRotation on '{Name}' finds no NavMeshAgent: its wheels stand still.");
            warned = true;
            return;
        }
        speed = agent.Speed;
    }

    protected override void Update()
    {
        if (speed == 0f) return;
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Rotate(speed, 0f, 0f, Space.Self);
    }
}
