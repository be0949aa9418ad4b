using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Makes the navigation agent on its object chase <see cref="target"/>.</summary>
public class DummyAgent : Behaviour
{
    public Transform? target;
    private NavMeshAgent? agent;

    protected override void Start() => agent = GetComponent<NavMeshAgent>();

    protected override void Update()
    {
        if (agent is null || !target.IsAlive()) return;
        agent.SetDestination(target.Position);
    }
}
