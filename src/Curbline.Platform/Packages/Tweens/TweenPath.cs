/*
 * Turns a list of waypoints into a measured path and drives an object's pose along it. A play call
 * builds the point list and the running lengths, starts a fresh clock and poses the object at
 * once. After that, each frame's update advances the clock, whose progress is eased and looked up
 * by length to give a position. Later edits to the waypoints show only when the path is built
 * again by the next play.
 */
using System.Numerics;

namespace Curbline.Platform;

public enum PathType { Linear, CatmullRom }

/// <summary>Moves its object along <see cref="Waypoints"/> over <see cref="Duration"/> seconds of scaled time
/// (constant speed along the path, then eased), optionally turning it along the path.</summary>
public sealed class TweenPath : Behaviour
{
    /// <summary>Points of the path, in world space (or the parent's space when IsLocal).</summary>
    public Vector3[] Waypoints = Array.Empty<Vector3>();
    public float Duration = 1f;
    /// <summary>
    /// Waited once before the first loop, while Duration is per loop: Delay 1, Duration 2 and Loops
    /// 3 end after 7 seconds.
    /// </summary>
    public float Delay;
    public Ease Ease = Ease.Linear;
    /// <summary>
    /// Negative loops forever; 0 plays once, like 1.
    /// </summary>
    public int Loops = 1;
    public LoopType LoopType = LoopType.Restart;
    public PathType PathType = PathType.Linear;
    /// <summary>Start the path at the object's position at play time.</summary>
    public bool StartFromCurrent = true;
    /// <summary>Close the path back to its first point.</summary>
    public bool Closed;
    public bool IsLocal;
    /// <summary>Turn the object to face along the path.</summary>
    public bool OrientToPath;
    public bool AutoPlay;
    public bool IgnoreTimeScale;

    /// <summary>
    /// A mutable struct advanced in place, so it must not become readonly: Advance would then
    /// change a copy.
    /// </summary>
    private TweenClock clock;
    private Vector3[] points = Array.Empty<Vector3>();
    /// <summary>
    /// Path length from the first point up to the point of the same index, so it never decreases.
    /// </summary>
    private float[] cumulative = Array.Empty<float>();

    public bool IsPlaying => clock.Playing;
    public bool IsComplete => clock.Complete;

    public void PlayForward()
    {
        Build();
        clock = new TweenClock { Playing = true };
        Apply();
    }

    public void PlayBackwards()
    {
        // Same point order as a forward play; only the progress is flipped, so the object jumps to
        // the path's end at once.
        Build();
        clock = new TweenClock { Playing = true, Backwards = true };
        Apply();
    }

    public void Pause() => clock.Playing = false;

    public void Rewind()
    {
        // Keeps a path already built, because building again with StartFromCurrent would begin it
        // at the object's present position.
        if (points.Length == 0) Build();
        clock = default;
        Apply();
    }

    protected internal override void Start()
    {
        if (AutoPlay && !clock.Playing) PlayForward();
    }

    protected internal override void Update()
    {
        // Advance still returns true on the frame that reaches the end, so the final pose is
        // applied.
        if (!clock.Advance(IgnoreTimeScale, Delay, Duration, Loops)) return;
        Apply();
    }

    /// <summary>The point of the path at progress 0..1 (by length).</summary>
    public Vector3 Evaluate(float progress)
    {
        if (points.Length == 0) Build();
        if (points.Length == 0) return CurrentPosition;
        if (points.Length == 1) return points[0];
        float total = cumulative[^1];
        float s = Mathf.Clamp01(progress) * total;
        // Finds the segment holding length s. With lengths 0, 3, 7 and progress 0.5, s is 3.5, i
        // ends at 2 and u is 0.5 / 4 = 0.125.
        int i = 1;
        while (i < cumulative.Length - 1 && cumulative[i] < s) i++;
        float seg = cumulative[i] - cumulative[i - 1];
        // A segment without length, as when Closed repeats a point, gives its end instead of
        // dividing by zero.
        float u = seg > 1e-9f ? (s - cumulative[i - 1]) / seg : 1f;
        return Point(i - 1, u);
    }

    private Vector3 CurrentPosition => IsLocal ? Transform.LocalPosition : Transform.Position;

    private void Build()
    {
        var list = new List<Vector3>();
        if (StartFromCurrent) list.Add(CurrentPosition);
        foreach (var w in Waypoints ?? Array.Empty<Vector3>())
            if (list.Count == 0 || Vector3.DistanceSquared(list[^1], w) > 1e-10f) list.Add(w);
        if (Closed && list.Count > 1) list.Add(list[0]);
        points = list.ToArray();
        // Arc length by sampling each segment, so speed along a curved path stays even.
        cumulative = new float[Math.Max(1, points.Length)];
        for (int i = 1; i < points.Length; i++)
        {
            float len = 0f;
            Vector3 prev = points[i - 1];
            const int samples = 8;
            for (int k = 1; k <= samples; k++)
            {
                var p = Point(i - 1, k / (float)samples);
                len += Vector3.Distance(prev, p);
                prev = p;
            }
            cumulative[i] = cumulative[i - 1] + len;
        }
    }

    private Vector3 Point(int segment, float u)
    {
        var p1 = points[segment];
        var p2 = points[Math.Min(segment + 1, points.Length - 1)];
        if (PathType == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        // An end segment lacks an outer neighbour, so one is mirrored from the segment itself; the
        // curve still passes through p1 at u = 0 and p2 at u = 1.
        var p0 = segment > 0 ? points[segment - 1] : p1 - (p2 - p1);
        var p3 = segment + 2 < points.Length ? points[segment + 2] : p2 + (p2 - p1);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    private void Apply()
    {
        if (points.Length == 0) return;
        // The loop index is dropped, so Incremental repeats the same path as Restart does.
        var (p, _) = clock.Position(Delay, Duration, Loops, LoopType);
        if (clock.Backwards) p = 1f - p;
        float e = Easing.Evaluate(Ease, p);
        var pos = Evaluate(e);
        if (OrientToPath)
        {
            var ahead = Evaluate(Mathf.Clamp01(e + 0.01f));
            var dir = ahead - pos;
            // Near the end there is no room to look ahead, so the direction comes from the point
            // just behind.
            if (e >= 0.99f) dir = pos - Evaluate(e - 0.01f);
            if (dir.LengthSquared() > 1e-10f)
            {
                var rot = Vec.LookRotation(clock.Backwards ? -dir : dir);
                if (IsLocal) Transform.LocalRotation = rot; else Transform.Rotation = rot;
            }
        }
        if (IsLocal) Transform.LocalPosition = pos; else Transform.Position = pos;
    }
}
