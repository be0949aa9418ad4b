using System.Globalization;
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Leads the rider along the roads to the guidance arrow's target, whatever sets it (the bay, or the
/// next gate of a checkpoint chain): a few times a second it finds the way on the city's
/// <see cref="RouteMap"/> from the player's vehicle; the arrow turns to a point a little way along it,
/// chevrons lie on it ahead of the vehicle, and the distance left is shown.</summary>
public sealed class RouteGuide : Behaviour, IGuideRoute
{
    /// <summary>The arrow led; its <see cref="lookAtDest.Target"/> is the target.</summary>
    public lookAtDest? Arrow;
    public UIText? DistanceText;
    /// <summary>Markers laid on the way ahead, nearest first; the spares are hidden.</summary>
    public Transform[] Chevrons = [];
    /// <summary>How far along the way ahead of the vehicle the arrow points, m.</summary>
    public float LookAhead = 12f;
    public float MinLookAhead = 4f;
    public float ChevronSpacing = 12f;
    /// <summary>No chevron closer than this ahead of the vehicle, m (it would lie under the bike).</summary>
    public float ChevronStart = 7f;
    /// <summary>Flat strips along the way for the minimap (drawn by it alone), nearest first; none without a map.</summary>
    public Transform[] Ribbons = [];
    /// <summary>The target on the minimap.</summary>
    public Transform? TargetMark;
    /// <summary>The vehicle on the minimap, following it.</summary>
    public Transform? RiderMark;
    public float RibbonWidth = 4f;
    /// <summary>Seconds between two searches for the way.</summary>
    public float Interval = 0.25f;
    public string VehicleTag = "Player";

    // Room for a long way, so the list does not grow while the rider goes.
    private readonly List<Vector3> path = new(64);
    private RouteMap map = RouteMap.City;
    private Transform? vehicle;
    private float wait;
    private float length;
    private Vector3 plannedTo;
    private int shownMetres = -1;

    /// <summary>The way found last: from the vehicle to the target.</summary>
    public IReadOnlyList<Vector3> Path => path;

    /// <summary>Metres left along the way from where the vehicle is now; on the target (in the bay), the
    /// straight distance, though the way back round to line up is longer.</summary>
    public float DistanceLeft
    {
        get
        {
            if (!vehicle.IsAlive() || path.Count < 2) return 0f;
            float straight = Vector3.Distance(vehicle!.Position.Flat(), path[^1].Flat());
            return straight < OnTarget ? straight : MathF.Max(0f, length - Progress(vehicle.Position));
        }
    }

    /// <summary>Within this many metres of the target the vehicle is on it: a bay is about twice as long.</summary>
    public const float OnTarget = 3f;

    /// <summary>Uses another map (tests).</summary>
    public void UseMap(RouteMap other)
    {
        map = other;
        wait = 0f;
    }

    protected override void Update()
    {
        if (!vehicle.IsAlive())
        {
            vehicle = GameObject.FindWithTag(VehicleTag)?.Transform;
            if (!vehicle.IsAlive()) return;
        }
        var target = Arrow.IsAlive() && Arrow!.Target.IsAlive() ? Arrow.Target : null;
        if (target is null)
        {
            path.Clear();
            Show(null);
            PlaceRibbons();
            return;
        }
        wait -= Time.UnscaledDeltaTime;
        if (wait <= 0f || Vector3.DistanceSquared(plannedTo, target.Position) > 1f)
        {
            wait = Interval;
            plannedTo = target.Position;
            length = map.FindPath(vehicle!.Position, plannedTo, path);
            PlaceChevrons();
            PlaceRibbons();
        }
        if (RiderMark.IsAlive())
        {
            var fwd = vehicle!.Forward.Flat();
            float yaw = fwd.LengthSquared() > 1e-6f ? MathF.Atan2(fwd.X, fwd.Z) * Mathf.Rad2Deg : 0f;
            RiderMark!.SetPositionAndRotation(vehicle.Position + new Vector3(0, 1.5f, 0), Vec.Euler(0, yaw, 0));
        }
        int metres = (int)MathF.Round(DistanceLeft);
        Show(metres);
    }

    public bool TryGetAim(Vector3 target, out Vector3 aim)
    {
        aim = target;
        if (!vehicle.IsAlive() || path.Count < 2) return false;
        // Closing in, the arrow looks less far ahead, so it leads round the last corner into the bay
        // instead of across it.
        float at = Progress(vehicle!.Position);
        float ahead = Math.Clamp((length - at) * 0.5f, MinLookAhead, LookAhead);
        aim = RouteMap.PointAlong(path, at + ahead);
        return true;
    }

    /// <summary>The distance texts, made while the level loads (rounded to 5 m beyond 50 m).</summary>
    private static readonly FigureTexts distanceTexts = new(0, 5000, m => m.ToString(CultureInfo.InvariantCulture) + " m");

    protected override void Awake() => distanceTexts.Warm(m => m <= 50 || m % 5 == 0);

    private void Show(int? metres)
    {
        if (!DistanceText.IsAlive()) return;
        int m = metres ?? -1;
        if (m == shownMetres) return;
        shownMetres = m;
        // Rounded to 5 m far out, so the figure does not flicker at speed.
        int shown = m > 50 ? (m + 2) / 5 * 5 : m;
        DistanceText!.Text = m < 0 ? "" : distanceTexts[shown];
    }

    /// <summary>How far along the way the point of it nearest <paramref name="p"/> lies.</summary>
    private float Progress(Vector3 p)
    {
        float best = float.PositiveInfinity, at = 0f, run = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var ab = path[i] - a;
            float len = ab.Length();
            float t = len < 1e-5f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / (len * len), 0f, 1f);
            var d = a + ab * t - p;
            float dist = d.X * d.X + d.Z * d.Z;
            // Ties go to the later stretch, so a corner passed counts as passed.
            if (dist <= best) (best, at) = (dist, run + t * len);
            run += len;
        }
        return at;
    }

    /// <summary>The way as strips over the road, one per stretch, and the target's disc, for the minimap.</summary>
    private void PlaceRibbons()
    {
        int used = 0;
        for (int i = 1; i < path.Count && used < Ribbons.Length; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            var d = b - a;
            float len = d.Flat().Length();
            if (len < 0.5f) continue;
            var seg = Ribbons[used++];
            if (!seg.IsAlive()) continue;
            float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
            // Raised clear of the roofs of cars and the kerbs; only the map, looking down, sees it.
            seg.SetPositionAndRotation((a + b) / 2 + new Vector3(0, 1f, 0), Vec.Euler(0, yaw, 0));
            seg.LocalScale = new Vector3(RibbonWidth, 0.2f, len + RibbonWidth);
            seg.GameObject.SetActive(true);
        }
        for (int i = used; i < Ribbons.Length; i++)
            if (Ribbons[i].IsAlive()) Ribbons[i].GameObject.SetActive(false);
        if (!TargetMark.IsAlive()) return;
        bool has = path.Count >= 2;
        if (has) TargetMark!.Position = path[^1] + new Vector3(0, 1.2f, 0);
        if (TargetMark!.GameObject.ActiveSelf != has) TargetMark.GameObject.SetActive(has);
    }

    /// <summary>Chevrons at fixed distances back from the target, so they lie still on the road as the
    /// vehicle comes up to them.</summary>
    private void PlaceChevrons()
    {
        float from = Progress(vehicle!.Position) + ChevronStart;
        int shown = 0;
        // The first chevron position at or beyond `from`, counted back from the end of the way.
        float first = length - MathF.Floor((length - from) / ChevronSpacing) * ChevronSpacing;
        for (float s = first; s < length - 2f && shown < Chevrons.Length; s += ChevronSpacing)
        {
            var c = Chevrons[shown++];
            if (!c.IsAlive()) continue;
            var p = RouteMap.PointAlong(path, s);
            var ahead = RouteMap.PointAlong(path, s + 1f) - RouteMap.PointAlong(path, s - 1f);
            float yaw = MathF.Atan2(ahead.X, ahead.Z) * Mathf.Rad2Deg;
            c.SetPositionAndRotation(p + new Vector3(0, 0.06f, 0), Vec.Euler(0, yaw, 0));
            c.GameObject.SetActive(true);
        }
        for (int i = shown; i < Chevrons.Length; i++)
            if (Chevrons[i].IsAlive()) Chevrons[i].GameObject.SetActive(false);
    }
}
