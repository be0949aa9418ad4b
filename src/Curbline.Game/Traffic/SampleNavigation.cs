using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Drives the navigation agent on its object round the route points under
/// <see cref="pointsParent"/> in ascending order, moving on once a second when the agent is near its point.</summary>
public class SampleNavigation : Behaviour
{
    public int startingPoint;
    public Transform? pointsParent;
    private Transform[] pointsArray = [];
    private NavMeshAgent? currentAgent;
    private int currentPoint;

    internal int CurrentPoint => currentPoint;

    protected override void Awake()
    {
        currentAgent = GetComponent<NavMeshAgent>();
        pointsArray = NavigationScript.Children(pointsParent);
    }

    protected override void Start()
    {
        if (startingPoint <= 0) Log.Error("Dont use Zero for Starting Point");
        else currentPoint = startingPoint - 1;
        GoTo(currentPoint);
        InvokeRepeating(nameof(changePoint), 2f, 1f);
    }

    private void changePoint()
    {
        if (currentAgent is null || currentAgent.RemainingDistance >= NavigationScript.ArrivalDistance) return;
        currentPoint = currentPoint < pointsArray.Length - 1 ? currentPoint + 1 : 0;
        GoTo(currentPoint);
    }

    private void GoTo(int index)
    {
        if (currentAgent is null || index < 0 || index >= pointsArray.Length || !pointsArray[index].IsAlive()) return;
        currentAgent.SetDestination(pointsArray[index].Position);
    }
}
