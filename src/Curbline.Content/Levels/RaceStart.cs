using System.Globalization;
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>The start of a race: once the ride begins the lamps over the grid light red one a second while
/// the display counts 3-2-1, the rider's bike held on its brake; on green the bike is let go and the rival
/// (which waits for <see cref="Green"/>) starts with it. A pause holds the count.</summary>
public sealed class RaceStartLights : Behaviour
{
    public GameControllerScript? Controller;
    public MeshRenderer[] Lamps = [];
    public UIText? Count;
    public Material? Off;
    public Material? Red;
    public Material? Go;
    /// <summary>Seconds from the ride's start to green.</summary>
    public float Seconds = 3f;
    /// <summary>Seconds the "GO!" stays on the display.</summary>
    public float GoShown = 1.2f;

    private float clock = -1f;
    private MotorbikeController? held;

    /// <summary>True once the lights have gone green.</summary>
    public bool Green { get; private set; }

    protected override void Update()
    {
        if (!Controller.IsAlive() || Controller!.currentState != GameState.isGamePlay) return;
        if (clock < 0f)
        {
            clock = 0f;
            Show(0);
        }
        clock += Time.DeltaTime;
        if (Green)
        {
            if (Count.IsAlive() && Count!.Enabled && clock > Seconds + GoShown) Count.Enabled = false;
            return;
        }
        var bike = Controller.playerRef.IsAlive() ? Controller.playerRef!.GetComponent<MotorbikeController>() : null;
        if (bike is not null && bike != held)
        {
            if (held.IsAlive()) held!.InputEnabled = true;
            held = bike;
            bike.InputEnabled = false;
        }
        if (clock < Seconds)
        {
            Show(Math.Min(Lamps.Length, 1 + (int)clock));
            return;
        }
        Green = true;
        if (held.IsAlive()) held!.InputEnabled = true;
        foreach (var lamp in Lamps)
            if (lamp.IsAlive()) lamp.Material = Go;
        if (Count.IsAlive())
        {
            Count!.Text = "GO!";
            Count.Color = Ui.Good;
        }
    }

    private void Show(int lit)
    {
        for (int i = 0; i < Lamps.Length; i++)
            if (Lamps[i].IsAlive()) Lamps[i].Material = i < lit ? Red : Off;
        if (!Count.IsAlive()) return;
        Count!.Enabled = true;
        Count.Text = Math.Max(1, (int)Seconds - (int)clock).ToString(CultureInfo.InvariantCulture);
        Count.Color = Ui.Bad;
    }
}

/// <summary>The race standings on the driving display: the rider's position against the rival and the gap
/// in seconds, from how far each has come along the race route. The gap is measured, not guessed from
/// speeds: it is how long ago the leader passed the point where the other one is now. Also keeps when
/// each crossed the finish line (seconds after green), and pulls the rider's bike up once it has won.</summary>
public sealed class RaceStandings : Behaviour
{
    public GameControllerScript? Controller;
    public RaceStartLights? Lights;
    public Transform? Rival;
    public Vector3[] Route = [];
    public Vector3 Finish;
    public GameObject? Panel;
    public UIText? Position;
    public UIText? Gap;
    /// <summary>The finish line's judge; once it has decided, <see cref="HideWhenDecided"/> goes.</summary>
    public raceResults? Results;
    /// <summary>The way to the finish (arrow, chevrons, distance left): past the line it would point back at it.</summary>
    public GameObject[] HideWhenDecided = [];
    /// <summary>How hard the bike of a rider who has won is braked past the line (0..1).</summary>
    public float PullUpBrake = 0.4f;

    // Sized for a long race, so the lists do not grow while it runs.
    private readonly List<(float T, float D)> rider = new(4096);
    private readonly List<(float T, float D)> rival = new(4096);
    private float clock;
    private float finishAt = -1f;
    private int shownTenths = int.MinValue;
    private bool pulledUp;

    /// <summary>The gap's texts from tenths of a second, made while the level loads (a gap beyond 100 s is made
    /// when shown).</summary>
    private static readonly FigureTexts gapTexts = new(-1000, 1000, tenths =>
        string.Create(CultureInfo.InvariantCulture, $"{(tenths >= 0 ? "+" : "-")}{Math.Abs(tenths) / 10}.{Math.Abs(tenths) % 10} s"));

    protected override void Awake() => gapTexts.Warm();

    /// <summary>Seconds after green at which the rider crossed the finish line, or null.</summary>
    public float? RiderFinish { get; private set; }
    /// <summary>Seconds after green at which the rival crossed the finish line, or null.</summary>
    public float? RivalFinish { get; private set; }
    /// <summary>Seconds the rider is ahead of the rival (negative: behind).</summary>
    public float Lead { get; private set; }

    protected override void Update()
    {
        if (Route.Length < 2 || !Controller.IsAlive()) return;
        if (finishAt < 0f) finishAt = Progress(Finish);
        bool racing = Lights.IsAlive() ? Lights!.Green : Controller!.currentState == GameState.isGamePlay;
        if (Panel.IsAlive() && Panel!.ActiveSelf != racing) Panel.SetActive(racing);
        if (!racing) return;
        clock += Time.DeltaTime;
        if (Results.IsAlive() && Results!.Decided)
            foreach (var go in HideWhenDecided)
                if (go.IsAlive() && go.ActiveSelf) go.SetActive(false);

        var player = Controller!.playerRef;
        if (player.IsAlive() && Record(rider, Progress(player!.Transform.Position))) RiderFinish ??= clock;
        if (Rival.IsAlive() && Record(rival, Progress(Rival!.Position))) RivalFinish ??= clock;
        if (rider.Count == 0 || rival.Count == 0) return;

        float me = rider[^1].D, them = rival[^1].D;
        if (RiderFinish is { } a && RivalFinish is { } b) Lead = b - a;
        else if (me >= them) Lead = clock - TimeAt(rider, them);
        else Lead = -(clock - TimeAt(rival, me));

        bool first = RiderFinish is { } mine ? RivalFinish is not { } theirs || mine <= theirs : RivalFinish is null && me >= them;
        if (first && RiderFinish is not null && !pulledUp)
        {
            // Won: past the line the bike is braked to a stop, still steered, instead of running on at full
            // throttle into whatever ends the road while the result is shown.
            pulledUp = true;
            if (player!.GetComponent<MotorbikeController>() is { } bike) bike.PullUp = PullUpBrake;
        }
        if (Position.IsAlive())
        {
            Position!.Text = first ? "1st" : "2nd";
            Position.Color = first ? Ui.Good : Ui.Bad;
        }
        // A new text only when the tenths shown change.
        int tenths = (int)MathF.Round(Lead * 10f);
        if (Gap.IsAlive() && tenths != shownTenths)
        {
            shownTenths = tenths;
            Gap!.Text = gapTexts[tenths];
        }
    }

    /// <summary>Adds a sample when the racer has come further; true once it is over the line.</summary>
    private bool Record(List<(float T, float D)> samples, float d)
    {
        // Half a metre apart is plenty for the gap, and keeps the list short.
        if (samples.Count == 0 || d > samples[^1].D + 0.5f) samples.Add((clock, d));
        return d >= finishAt;
    }

    /// <summary>When the racer of <paramref name="samples"/> was at <paramref name="d"/> metres along the route.</summary>
    private static float TimeAt(List<(float T, float D)> samples, float d)
    {
        int lo = 0, hi = samples.Count - 1;
        if (d <= samples[0].D) return samples[0].T;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (samples[mid].D < d) lo = mid + 1;
            else hi = mid;
        }
        var (t1, d1) = samples[lo];
        var (t0, d0) = samples[Math.Max(0, lo - 1)];
        return d1 - d0 < 1e-3f ? t1 : t0 + (t1 - t0) * (d - d0) / (d1 - d0);
    }

    /// <summary>Metres along the route to the point of it nearest <paramref name="p"/> (on the ground).</summary>
    private float Progress(Vector3 p)
    {
        float best = float.MaxValue, at = 0f, run = 0f;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i + 1 < Route.Length; i++)
        {
            var a = new Vector2(Route[i].X, Route[i].Z);
            var b = new Vector2(Route[i + 1].X, Route[i + 1].Z);
            var ab = b - a;
            float len = ab.Length();
            float t = len < 1e-4f ? 0f : Math.Clamp(Vector2.Dot(q - a, ab) / (len * len), 0f, 1f);
            float dist = Vector2.DistanceSquared(q, a + ab * t);
            if (dist < best)
            {
                best = dist;
                at = run + t * len;
            }
            run += len;
        }
        // Past the route's end (the pull-up beyond the finish) the progress runs on along the last leg.
        var last = new Vector2(Route[^1].X, Route[^1].Z);
        var dir = last - new Vector2(Route[^2].X, Route[^2].Z);
        if (dir.LengthSquared() > 1e-6f)
        {
            dir = Vector2.Normalize(dir);
            float beyond = Vector2.Dot(q - last, dir);
            if (beyond > 0f && MathF.Abs(at - run) < 1e-3f) at = run + beyond;
        }
        return at;
    }
}
