/*
 * Steers a navigation agent along route points read once, at start, from the children of a parent
 * transform. Start chooses the direction and first destination; each frame then sends a new
 * destination when the agent is near its current one, and afterwards sets its speed from a ray
 * cast. cpCounter carries the route position between frames, and destinations are set only through
 * GoTo.
 */
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Drives the navigation agent on its object round the ring of route points under
/// <see cref="points"/>, forwards or backwards, and halts it while the player's vehicle is in the sight ray
/// to the left of <see cref="raycastPoint"/>.</summary>
public class NavigationScript : Behaviour
{
    /// <summary>
    /// SampleNavigation compares against this too, so a change affects both kinds of agent.
    /// </summary>
    public const float ArrivalDistance = 10f;
    public const float SightRange = 25f;

    public Transform? points;
    public Transform[] pointsArray = [];
    public int startingPoint;
    public bool Ascending;
    public int cpCounter;
    private NavMeshAgent? agent;
    public Transform? raycastPoint;
    public int speed;

    private bool warned;

    protected override void Start()
    {
        speed = 10;
        pointsArray = Children(points);
        int count = pointsArray.Length;
        agent = GetComponent<NavMeshAgent>();
        cpCounter = startingPoint;
        if (Ascending)
        {
            GoTo(startingPoint);
            return;
        }
        // Descending begins one point before startingPoint: with 5 points, 3 heads for index 2,
        // while 0 gives -1 and wraps to index 4.
        cpCounter = startingPoint - 1;
        if (cpCounter < 0)
        {
            cpCounter = count - 1;
            GoTo(count - 1);
        }
        else
        {
            GoTo(startingPoint - 1);
            cpCounter = startingPoint - 2;
        }
    }

    protected override void Update()
    {
        checkNextPoint();
        lookForObstacles();
    }

    private void checkNextPoint()
    {
        if (agent is null || agent.RemainingDistance >= ArrivalDistance) return;
        int count = pointsArray.Length;
        int c = cpCounter;
        if (Ascending)
        {
            if (c == count) cpCounter = 1;
            GoTo(cpCounter);
            cpCounter++;
            return;
        }
        cpCounter = c - 1;
        if (cpCounter < 0)
        {
            cpCounter = count - 1;
            GoTo(count - 1);
        }
        else
        {
            GoTo(c - 1);
            cpCounter = c - 2;
        }
    }

    private void lookForObstacles()
    {
        if (agent is null || !raycastPoint.IsAlive()) return;
        bool player = Physics.Raycast(raycastPoint.Position, -raycastPoint.Right, out var hit, SightRange, Physics.AllLayers)
            && hit.Collider is { } c && c.GameObject.Tag == "Player";
        // Zero speed holds the agent but leaves its destination set, so it carries on once the ray
        // no longer reports the player.
        agent.Speed = player ? 0 : speed;
    }

    private void GoTo(int index)
    {
        if (agent is null) return;
        if (index < 0 || index >= pointsArray.Length || !pointsArray[index].IsAlive())
        {
            // An empty route can fail here frame after frame, so each object logs just its first
            // failure.
            if (!warned)
            {
                warned = true;
                Log.Warning($"{Name} has no route point {index} (of {pointsArray.Length}); the agent keeps its destination.", this);
            }
            return;
        }
        agent.SetDestination(pointsArray[index].Position);
    }

    /// <summary>
    /// Takes direct children in child-index order; a missing parent gives an empty array, which
    /// GoTo's range check rejects.
    /// </summary>
    internal static Transform[] Children(Transform? parent)
    {
        if (!parent.IsAlive()) return [];
        var list = new Transform[parent.ChildCount];
        for (int i = 0; i < list.Length; i++) list[i] = parent.GetChild(i);
        return list;
    }
}
