using System.Collections;
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Releases the level's traffic when it starts: on every path, side by side, the path's cars one
/// after the other at the path's start point, <see cref="TrafficPaths.Delay"/> seconds apart, each once the
/// start point is clear (a car dropped into another flies off it). The cars drive themselves; twice a second
/// the manager looks them over and puts one that lies tipped over, faces away from its way or has stood for
/// long back on its path where it is clear, while the camera does not see either place. The copies are made
/// when the level starts and only placed at their release, so a release makes little garbage while the level
/// is ridden.</summary>
public class TrafficManager : Behaviour
{
    /// <summary>A car counts as tipped over with its roof more than this many degrees off upright.</summary>
    public const float TippedDegrees = 40f;

    /// <summary>Seconds a car may lie tipped over or face away from its next waypoint before it is put back.</summary>
    public const float TroubleSeconds = 4f;

    /// <summary>Seconds a car may stand before it is put back, unless the player is near (a queue behind the
    /// player is the player's doing).</summary>
    public const float StuckSeconds = 15f;

    /// <summary>Metres round the player in which standing cars are left alone.</summary>
    public const float PlayerQueueRange = 50f;

    /// <summary>Metres from the camera beyond which a car is out of sight whatever lies between.</summary>
    public const float SightDistance = 250f;

    private const float WatchPeriod = 0.5f;
    private const float RetryPeriod = 0.5f;
    private static readonly float tippedCos = MathF.Cos(TippedDegrees * MathF.PI / 180f);

    // Room round a car's hull that must be free of bodies where it is placed: a little to the sides and above,
    // more along its length so it neither lands on a bumper nor has one close behind.
    private static readonly Vector3 placeMargin = new(0.4f, 0.3f, 2.5f);
    private static readonly Vector3 defaultHalfSize = new(1f, 0.7f, 2.4f);
    private static readonly Vector3 defaultHullCentre = new(0f, 0.8f, 0f);

    public List<TrafficPaths> _TrafficPaths = new();

    /// <summary>How many times a car has been put back on its path.</summary>
    public int PutBackCount { get; private set; }

    // One record per car released, kept for the watch; room for every car of the paths up front.
    private sealed class Released
    {
        public GameObject? Car;
        public AICar_Script? Driver;
        public Rigidbody? Body;
        public Vector3 HalfSize;
        public Vector3 HullCentre;
        public Vector3 LastPosition;
        public float Trouble;
        public float Standing;
    }

    private readonly List<Released> released = new();
    private readonly Stack<Released> spare = new();
    private WaitForSeconds? retry;
    private int blockingLayers;
    private int sightBlockers;

    // Copies made ahead, per path in release order; a release takes the head when it was made from its car.
    private readonly Dictionary<TrafficPaths, Queue<PreparedCopy>> prepared = new(ReferenceEqualityComparer.Instance);

    protected override void Start()
    {
        blockingLayers = LayerMask.GetMask("Player", "Traffic", "Ragdoll");
        // What hides a car from the camera: anything but the vehicles themselves.
        sightBlockers = Physics.DefaultRaycastLayers & ~blockingLayers;
        retry = new WaitForSeconds(RetryPeriod);
        int total = 0;
        foreach (var path in _TrafficPaths) total += path?.TrafficCars.Length ?? 0;
        released.Capacity = Math.Max(released.Capacity, total);
        for (int i = 0; i < total; i++) spare.Push(new Released());
        foreach (var path in _TrafficPaths)
        {
            if (path is null) continue;
            Prepare(path);
            StartCoroutine(GenratePaths(path));
        }
        if (total > 0) InvokeRepeating(nameof(WatchCars), WatchPeriod, WatchPeriod);
    }

    protected override void OnDestroy()
    {
        foreach (var queue in prepared.Values)
            while (queue.Count > 0) queue.Dequeue().Discard();
        prepared.Clear();
    }

    private void Prepare(TrafficPaths path)
    {
        if (prepared.ContainsKey(path)) return;
        var queue = new Queue<PreparedCopy>(path.TrafficCars.Length);
        foreach (var car in path.TrafficCars)
        {
            if (!car.IsAlive() || car.GetComponent<AICar_Script>() is null) continue;
            var copy = PreparedCopy.Make(car);
            // The path read ahead gives the copy a waypoint array of the right length, which its creation
            // steps at the release fill again rather than make.
            if (path.TrafficPath.IsAlive())
            {
                var driver = copy.Object.GetComponent<AICar_Script>()!;
                driver.waypointContainer = path.TrafficPath;
                driver.GetWaypoints();
            }
            queue.Enqueue(copy);
        }
        prepared[path] = queue;
    }

    public IEnumerator GenratePaths(TrafficPaths path)
    {
        // One wait for the path's releases (a wait is only read when yielded), made again if the delay changes.
        var wait = new WaitForSeconds(path.Delay);
        for (int i = 0; i < path.TrafficCars.Length; i++)
        {
            // The path's start may hold a car still there, or one coming round the loop: wait till it is clear.
            while (path.PathStartPos.IsAlive() && (!IsClear(path.TrafficCars[i], path.PathStartPos.Position, path.PathStartPos.Rotation)
                || Approached(path.PathStartPos.Position)))
                yield return retry ??= new WaitForSeconds(RetryPeriod);
            GenerateCars(path, path.TrafficCars[i]);
            if (wait.Seconds != path.Delay) wait = new WaitForSeconds(path.Delay);
            yield return wait;
        }
    }

    public void GenerateCars(TrafficPaths path, GameObject car)
    {
        var copy = TakePrepared(path, car);
        var driver = car.IsAlive() ? car.GetComponent<AICar_Script>() : null;
        if (driver is null || !path.TrafficPath.IsAlive() || !path.PathStartPos.IsAlive())
        {
            copy?.Discard();
            Log.Warning($"Traffic car {(car.IsAlive() ? car.Name : "(none)")} not released: it needs an AI car component, a path and a start point.", this);
            return;
        }
        // The copy reads its waypoints when it is created, so the path goes on the template first (and on
        // a copy made ahead, which took the template's fields before this path was set).
        driver.waypointContainer = path.TrafficPath;
        GameObject placed;
        if (copy is not null)
        {
            copy.Object.GetComponent<AICar_Script>()!.waypointContainer = path.TrafficPath;
            placed = copy.Place(path.PathStartPos.Position, path.PathStartPos.Rotation);
        }
        else
        {
            placed = GameObject.Instantiate(car, path.PathStartPos.Position, path.PathStartPos.Rotation);
        }
        Watch(placed);
    }

    private void Watch(GameObject car)
    {
        var entry = spare.Count > 0 ? spare.Pop() : new Released();
        entry.Car = car;
        entry.Driver = car.GetComponent<AICar_Script>();
        entry.Body = car.GetComponent<Rigidbody>();
        Hull(car, out entry.HalfSize, out entry.HullCentre);
        entry.LastPosition = car.Transform.Position;
        entry.Trouble = 0f;
        entry.Standing = 0f;
        released.Add(entry);
    }

    private static void Hull(GameObject car, out Vector3 halfSize, out Vector3 centre)
    {
        if (car.IsAlive() && car.GetComponent<BoxCollider>() is { } hull)
        {
            halfSize = hull.Size * 0.5f;
            centre = hull.Center;
            return;
        }
        halfSize = defaultHalfSize;
        centre = defaultHullCentre;
    }

    /// <summary>Whether a car like <paramref name="car"/> placed at the pose would touch no vehicle (nor come
    /// close to one along its length).</summary>
    public bool IsClear(GameObject? car, Vector3 position, Quaternion rotation)
    {
        Hull(car!, out var half, out var centre);
        return IsClear(half, centre, position, rotation);
    }

    private bool IsClear(Vector3 half, Vector3 centre, Vector3 position, Quaternion rotation)
    {
        if (blockingLayers == 0) blockingLayers = LayerMask.GetMask("Player", "Traffic", "Ragdoll");
        return !Physics.CheckBox(position + Vector3.Transform(centre, rotation), half + placeMargin, rotation, blockingLayers);
    }

    /// <summary>Whether a released car is coming at <paramref name="start"/> close enough to run into a car put
    /// there (the cars look only a few metres ahead, and brake late).</summary>
    private bool Approached(Vector3 start)
    {
        for (int i = 0; i < released.Count; i++)
        {
            var e = released[i];
            if (!e.Body.IsAlive()) continue;
            var to = start - e.Body!.Position;
            to.Y = 0f;
            var v = e.Body.Velocity;
            v.Y = 0f;
            float d = to.Length(), speed = v.Length();
            if (d < ApproachWatch && speed > 1f && Vector3.Dot(v, to) > 0.7f * speed * d) return true;
        }
        return false;
    }

    /// <summary>How far off a car coming at a path's start holds its release back, in metres.</summary>
    private const float ApproachWatch = 30f;

    /// <summary>Looks the released cars over: one in trouble long enough, out of the camera's sight, goes back
    /// on its path.</summary>
    private void WatchCars()
    {
        var cam = Camera.Main;
        var player = GameObject.FindWithTag("Player");
        for (int i = released.Count - 1; i >= 0; i--)
        {
            var e = released[i];
            if (!e.Car.IsAlive() || e.Driver is null || e.Body is null)
            {
                // A car that finished its way (or was removed) leaves the watch.
                released.RemoveAt(i);
                e.Car = null;
                e.Driver = null;
                e.Body = null;
                spare.Push(e);
                continue;
            }
            var t = e.Car.Transform;
            var at = t.Position;
            bool tipped = Vector3.Dot(t.Up, Vector3.UnitY) < tippedCos;
            bool wrongWay = FacesAway(e.Driver, t);
            e.Trouble = tipped || wrongWay ? e.Trouble + WatchPeriod : 0f;
            e.Standing = Vector3.DistanceSquared(at, e.LastPosition) < WatchPeriod * WatchPeriod ? e.Standing + WatchPeriod : 0f;
            e.LastPosition = at;
            bool stuck = e.Standing >= StuckSeconds && (!player.IsAlive() || Vector3.Distance(player.Transform.Position, at) > PlayerQueueRange);
            if (e.Trouble < TroubleSeconds && !stuck) continue;
            if (Seen(cam, at)) continue;
            PutBack(e, cam);
        }
    }

    // A driver whose next waypoint lies behind the car would back up along its whole way.
    private static bool FacesAway(AICar_Script driver, Transform t)
    {
        var points = driver.waypoints;
        int n = driver.currentWaypoint;
        if (!driver.Enabled || n < 0 || n >= points.Length || !points[n].IsAlive()) return false;
        var to = points[n].Position - t.Position;
        return Vector3.Dot(to, t.Forward) < 0f;
    }

    private bool Seen(Camera? cam, Vector3 at)
    {
        if (cam is null || !cam.GameObject.ActiveInHierarchy) return false;
        var eye = cam.Transform.Position;
        var look = at + new Vector3(0f, 1f, 0f) - eye;
        float dist = look.Length();
        if (dist > SightDistance) return false;
        // Close by it is seen whichever way the camera looks (it is turned about quickly).
        if (dist < 15f) return true;
        var screen = cam.WorldToScreenPoint(at);
        var rect = cam.PixelRect;
        float mx = rect.Width * 0.25f, my = rect.Height * 0.25f;
        if (screen.Z < -5f || screen.X < rect.X - mx || screen.X > rect.X + rect.Width + mx || screen.Y < rect.Y - my || screen.Y > rect.Y + rect.Height + my)
            return false;
        // Behind a building it is out of sight.
        return !Physics.Raycast(eye, look, dist - 3f, sightBlockers);
    }

    /// <summary>Puts the car on the first waypoint of its way, from its current one on, that is clear and out
    /// of the camera's sight, facing the next; it drives on from there as if just released.</summary>
    private void PutBack(Released e, Camera? cam)
    {
        var driver = e.Driver!;
        var points = driver.waypoints;
        int n = points.Length;
        if (n < 2) return;
        int from = Math.Clamp(driver.currentWaypoint, 0, n - 1);
        for (int k = 0; k < n; k++)
        {
            int i = (from + k) % n;
            var a = points[i];
            var b = points[(i + 1) % n];
            if (!a.IsAlive() || !b.IsAlive()) continue;
            var pos = a.Position + new Vector3(0f, 0.1f, 0f);
            var dir = b.Position - a.Position;
            dir.Y = 0f;
            if (dir.LengthSquared() < 1e-4f) continue;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
            if (Seen(cam, pos) || !IsClear(e.HalfSize, e.HullCentre, pos, rot) || Approached(pos)) continue;
            var body = e.Body!;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            e.Car!.Transform.SetPositionAndRotation(pos, rot);
            driver.currentWaypoint = (i + 1) % n;
            // A car the player ran into stopped for good; put back out of sight it drives again.
            driver.Enabled = true;
            e.Car.GetComponentsInChildren(true, bars);
            foreach (var bar in bars) bar.Enabled = true;
            bars.Clear();
            e.Trouble = 0f;
            e.Standing = 0f;
            e.LastPosition = pos;
            PutBackCount++;
            Log.Debug("Traffic car put back on its path", e.Car);
            return;
        }
    }

    private readonly List<Antiroll_Bar> bars = new(2);

    private PreparedCopy? TakePrepared(TrafficPaths path, GameObject car)
    {
        if (!prepared.TryGetValue(path, out var queue) || queue.Count == 0) return null;
        var head = queue.Peek();
        if (head.Original != car) return null;
        queue.Dequeue();
        return head.IsPending ? head : null;
    }
}
