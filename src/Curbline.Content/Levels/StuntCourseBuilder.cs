using System.Globalization;
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Builds a stunt level's course: the checkpoint chain (gates, then the parking spot as the chain's
/// final target) and the jumps, boost zones, signs, bonus rings and
/// barriers of its <see cref="StuntCourse"/>.</summary>
internal static class StuntCourseBuilder
{
    public const string ChainName = "Checkpoint Chain";

    /// <summary>The stunt riding speed, km/h: fast enough to fly a jump's table onto its landing, and below the
    /// 50 km/h at which the rider's crash probe throws the rider off when it meets the ground ahead.</summary>
    public const float SafeJumpSpeed = 46f;

    private static readonly Lazy<AudioClip> parkClip = new(() => ClipSynth.Click());

    private static readonly Material GateRed = new(Color.FromBytes(230, 60, 40), null, "GateRed") { Unlit = true };
    private static readonly Material BoostPaint = new(Color.FromBytes(255, 120, 20), null, "BoostPaint") { Unlit = true };
    private static readonly Material GateBoard = new(Color.FromBytes(190, 30, 20), null, "GateBoard") { Unlit = true };
    private static readonly Material GateDim = new(Color.FromBytes(110, 104, 100), null, "GateDim");
    private static readonly Material GateDimBoard = new(Color.FromBytes(70, 68, 66), null, "GateDimBoard");

    public static Checkpoints Build(LevelLayout layout, StuntCourse course, GameControllerScript gc)
    {
        var root = new GameObject(ChainName);
        var chain = root.AddComponent<Checkpoints>();
        for (int i = 0; i < course.Gates.Length; i++) BuildGate(root.Transform, course.Gates[i], i + 1);
        chain.parkingSpot = BuildParkingSpot(root.Transform, layout, gc);
        // The chain and its gates find the level's guidance arrow at start and point it at the first gate.

        foreach (var jump in course.Jumps) BuildJump(jump);
        foreach (var boost in course.Boosts) BuildBoost(boost);
        foreach (var sign in course.Signs) BuildSign(sign);
        foreach (var ring in course.Rings) BuildRing(ring);
        foreach (var barrier in course.Barriers) BuildBarrier(barrier);
        return chain;
    }

    /// <summary>For each reset point of a gate course, how many gates come before it along the route.</summary>
    public static int[] GatesBefore(LevelLayout layout, StuntCourse course)
    {
        var gates = new float[course.Gates.Length];
        for (int i = 0; i < gates.Length; i++) gates[i] = layout.DistanceAlongRoute(course.Gates[i].At);
        var before = new int[layout.ResetPoints.Length];
        for (int i = 0; i < before.Length; i++)
        {
            float at = layout.DistanceAlongRoute(layout.ResetPoints[i]);
            foreach (float g in gates) if (g < at) before[i]++;
        }
        return before;
    }

    /// <summary>Keeps the bay's shared glow hidden while the bay is closed: it shows with the pad and beacon.</summary>
    public static void GlowWithBay(Checkpoints chain, GameObject glow)
    {
        glow.SetActive(false);
        chain.GameObject.AddComponent<BayGlowGate>().Set(chain, glow);
    }

    private static void BuildGate(Transform chain, Gate gate, int number)
    {
        var go = Shapes.Empty(chain, $"Checkpoint {number}", gate.At, gate.Heading);
        var volume = go.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0, 2f, 0);
        volume.Size = new Vector3(gate.Width, 4f, 3f);
        go.AddComponent<enterCheckpoint>();

        // The visuals are the gate's children: the checkpoint shows them only while it is the arrow's target.
        var frame = Shapes.Empty(go.Transform, "Frame", Vector3.Zero);
        GateFrame(frame.Transform, gate, number, GateRed, GateBoard, Color.White);
        Shapes.Decal(go.Transform, "Line", Vector3.Zero, new Vector2(gate.Width, 1.2f), Palette.Finish, lift: 0.03f);

        // The gates still to come stand dimmed in the road, so the line through them can be read ahead.
        var ghost = Shapes.Empty(null, $"Gate {number} Ahead", gate.At, gate.Heading);
        var shown = Shapes.Empty(ghost.Transform, "Frame", Vector3.Zero);
        GateFrame(shown.Transform, gate, number, GateDim, GateDimBoard, Color.FromBytes(200, 200, 200));
        ghost.AddComponent<GateAhead>().Set(go.GetComponent<enterCheckpoint>()!, shown);
    }

    /// <summary>Two posts, a beam and a board above the beam with the gate's number, big enough to read from
    /// the saddle a hundred metres out.</summary>
    private static void GateFrame(Transform parent, Gate gate, int number, Material paint, Material board, Color digits)
    {
        float half = gate.Width / 2 + 0.4f;
        foreach (var s in new[] { -1f, 1f })
            Shapes.Post(parent, "Post", new Vector3(s * half, 0, 0), 0.3f, 5f, paint, solid: false);
        Shapes.Box(parent, "Beam", new Vector3(0, 5f, 0), new Vector3(gate.Width + 1.3f, 0.7f, 0.4f), paint, solid: false);
        Shapes.Box(parent, "Board", new Vector3(0, 6.9f, 0), new Vector3(3.2f, 3f, 0.3f), board, solid: false);
        var label = Shapes.Empty(parent, "Number", new Vector3(0, 6.9f, -0.2f), 180).AddComponent<TextMesh>();
        label.Text = number.ToString(CultureInfo.InvariantCulture);
        label.CharacterSize = 2.4f;
        label.Color = digits;
    }

    /// <summary>The chain's final target: the bay with its volume and pad (part 0), the "P" sign (part 1) and a
    /// beacon seen from afar (part 2); the chain switches the volume, pad and beacon on at the end.</summary>
    private static GameObject[] BuildParkingSpot(Transform chain, LevelLayout layout, GameControllerScript gc)
    {
        var d = layout.Destination;
        var go = Shapes.Empty(chain, "Parking Spot", d.Bay.Position, d.ObjectHeading);
        var volume = go.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0, 1f, 0);
        volume.Size = new Vector3(d.Size.X, 2f, d.Size.Y);
        var pad = go.AddComponent<MeshRenderer>();
        pad.Mesh = MeshBuilder.Transformed(Shapes.BoxMesh(new Vector3(d.Size.X, 0.01f, d.Size.Y)), Matrix4x4.CreateTranslation(0, 0.03f, 0));
        pad.Material = Palette.GoalGlow;
        pad.CastShadows = false;
        var audio = go.AddComponent<AudioSource>();
        audio.Clip = parkClip.Value;
        audio.PlayOnAwake = false;
        gc.DestinationPoint = go.Transform;

        var sign = LevelProps.ParkingSign(go.Transform, 3.2f);

        var beacon = LevelProps.Beacon(go.Transform);

        var dest = go.AddComponent<FinalDestination>();
        dest.parkingSign = sign;
        dest.reverseParking = d.FacingRequired;
        dest.upDownCubes = [beacon];
        dest.desiredTag = layout.DesiredTag;
        dest.gameManagerScript = gc;
        return [go, sign, beacon];
    }

    public static void BuildJump(Jump jump)
    {
        var root = Shapes.Empty(null, "Jump", jump.At, jump.Heading);
        var t = root.Transform;
        // Along the jump (local Z): kicker foot, lip foot, lip, table, knuckle, landing foot.
        float kickerFoot = -jump.Top / 2 - jump.Kicker;
        float lipStart = -jump.Top / 2 - jump.Lip;
        float rampRun = jump.Kicker - jump.Lip;
        float lipFoot = jump.LipFoot;
        Shapes.Ramp(t, "Kicker", new Vector3(0, lipFoot / 2, kickerFoot + rampRun / 2), new Vector3(jump.Width, lipFoot, rampRun), Palette.Hazard);
        Shapes.Box(t, "Lip base", new Vector3(0, lipFoot / 2, lipStart + jump.Lip / 2), new Vector3(jump.Width, lipFoot, jump.Lip), Palette.Concrete);
        Shapes.Ramp(t, "Lip", new Vector3(0, lipFoot + (jump.Height - lipFoot) / 2, lipStart + jump.Lip / 2), new Vector3(jump.Width, jump.Height - lipFoot, jump.Lip), Palette.Hazard);
        Shapes.Box(t, "Table", new Vector3(0, jump.Height / 2, 0), new Vector3(jump.Width, jump.Height, jump.Top), Palette.Concrete);
        Shapes.Ramp(t, "Landing", new Vector3(0, jump.Height / 2, jump.Top / 2 + jump.Landing / 2), new Vector3(jump.Width, jump.Height, jump.Landing), Palette.Hazard, yaw: 180);
        // Painted stripes on the lip's edge and the knuckle, so the take-off and the landing read from the saddle.
        Shapes.Decal(t, "Lip edge", new Vector3(0, jump.Height, -jump.Top / 2 + 0.25f), new Vector2(jump.Width, 0.5f), Palette.LineYellow, lift: 0.02f);
        Shapes.Decal(t, "Knuckle", new Vector3(0, jump.Height, jump.Top / 2 - 0.25f), new Vector2(jump.Width, 0.5f), Palette.LineYellow, lift: 0.02f);
    }

    private static void BuildBoost(Boost boost)
    {
        var go = Shapes.Trigger(null, "Boost Zone", boost.At + new Vector3(0, 1.5f, 0), new Vector3(boost.Width, 3f, boost.Length), boost.Heading);
        var shove = go.AddComponent<Skarvel>();
        shove.speed = boost.Force;
        shove.changeCameraTime = 1;
        // Chevrons painted along the strip, pointing the way it shoves.
        for (float z = -boost.Length / 2 + 2; z < boost.Length / 2 - 1; z += 4)
        {
            Shapes.Decal(go.Transform, "Chevron L", new Vector3(-0.6f, -1.5f, z), new Vector2(0.4f, 1.8f), BoostPaint, yaw: 35, lift: 0.03f);
            Shapes.Decal(go.Transform, "Chevron R", new Vector3(0.6f, -1.5f, z), new Vector2(0.4f, 1.8f), BoostPaint, yaw: -35, lift: 0.03f);
        }
    }

    private static void BuildSign(Sign sign)
    {
        var go = Shapes.Trigger(null, "Sign Trigger", sign.At + new Vector3(0, 2f, 0), new Vector3(sign.Width, 4f, 2f), sign.Heading);
        var toggle = go.AddComponent<textActivate>();
        var spot = new Spot(sign.At, sign.Heading).Ahead(12f, sign.Side);
        var board = Shapes.Empty(null, "Sign " + sign.Text, spot.Position, sign.Heading + 180);
        Shapes.Post(board.Transform, "Pole", Vector3.Zero, 0.12f, 3f, Palette.Metal, solid: false);
        Shapes.Box(board.Transform, "Board", new Vector3(0, 3.6f, 0), new Vector3(4.6f, 1.4f, 0.1f), Palette.LineYellow, solid: false);
        var text = Shapes.Empty(board.Transform, "Text", new Vector3(0, 3.6f, 0.07f)).AddComponent<TextMesh>();
        text.Text = sign.Text;
        text.CharacterSize = 0.45f;
        text.Color = Color.FromBytes(30, 30, 30);
        board.SetActive(false);
        toggle.text = board;
    }

    public static GameObject BuildRing(Ring ring)
    {
        var go = Shapes.Trigger(null, "Bonus Ring", ring.At + new Vector3(0, 1.6f, 0), new Vector3(3.6f, 3.2f, 1f), ring.Heading);
        go.AddComponent<CheckPointsManager>();
        const int pieces = 12;
        for (int i = 0; i < pieces; i++)
        {
            float a = i * MathF.Tau / pieces;
            var piece = Shapes.Box(go.Transform, "Piece", new Vector3(MathF.Cos(a) * 1.6f, MathF.Sin(a) * 1.6f, 0), new Vector3(0.3f, 0.85f, 0.3f), Palette.LineYellow, solid: false);
            piece.Transform.LocalRotation = Vec.Euler(0, 0, a * 180f / MathF.PI);
        }
        return go;
    }

    private static void BuildBarrier(Barrier barrier)
    {
        var root = Shapes.Empty(null, "Barrier", barrier.At, barrier.Heading);
        var pivot = Shapes.Empty(root.Transform, "Boom Pivot", new Vector3(-barrier.Width / 2, 1.1f, 0));
        Shapes.Box(pivot.Transform, "Boom", new Vector3(barrier.Width / 2, 0, 0), new Vector3(barrier.Width, 0.14f, 0.14f), Palette.Hazard, solid: false);
        Shapes.Post(root.Transform, "Post", new Vector3(-barrier.Width / 2 - 0.3f, 0, 0), 0.18f, 1.3f, Palette.Metal, solid: false);
        var lift = pivot.AddComponent<TweenAnimation>();
        lift.Kind = TweenKind.LocalRotate;
        lift.From = Vector3.Zero;
        lift.To = new Vector3(0, 0, 80);
        lift.Duration = 1.2f;
        lift.Ease = Ease.OutQuad;

        var zone = Shapes.Trigger(root.Transform, "Barrier Trigger", new Vector3(0, 2f, 0), new Vector3(barrier.TriggerAhead * 2, 4f, barrier.TriggerAhead * 2));
        var trigger = zone.AddComponent<TriggerTween>();
        trigger._thisType = TypeOfTween.TweenAnim;
        trigger._animation = lift;
    }
}

/// <summary>The dimmed copy of a gate still to come: shown while its checkpoint waits behind the one the
/// arrow points at, hidden while the checkpoint itself is lit and once it has been passed.</summary>
public sealed class GateAhead : Behaviour
{
    public enterCheckpoint? gate;
    public GameObject? frame;

    public void Set(enterCheckpoint g, GameObject f) => (gate, frame) = (g, f);

    protected override void Update()
    {
        if (!frame.IsAlive()) return;
        bool lit = gate.IsAlive() && gate!.Transform.ChildCount > 0 && gate.Transform.GetChild(0).GameObject.ActiveSelf;
        bool show = gate.IsAlive() && !lit;
        if (frame!.ActiveSelf != show) frame.SetActive(show);
    }
}

/// <summary>The driving display's gate counter on a stunt level: "GATE 3/7" for the gate the chain waits
/// for, then the way to the bay once every gate is behind the rider.</summary>
public sealed class GateCounter : Behaviour
{
    public UIText? text;
    public int gates;
    private int shown = -1;
    // By gates left, made before the ride so that passing a gate makes no text.
    private string[] texts = [];

    protected override void Start() => Texts();

    protected override void Update()
    {
        if (!text.IsAlive()) return;
        int left = Math.Clamp(Checkpoints.checkpointCount - 1, 0, gates);
        if (left == shown) return;
        shown = left;
        text!.Text = Texts()[left];
    }

    private string[] Texts()
    {
        if (texts.Length == Math.Max(0, gates) + 1) return texts;
        texts = new string[Math.Max(0, gates) + 1];
        texts[0] = "ALL GATES! PARK IN THE BAY";
        for (int left = 1; left < texts.Length; left++)
            texts[left] = string.Create(CultureInfo.InvariantCulture, $"GATE {gates - left + 1}/{gates}");
        return texts;
    }
}

/// <summary>The driving display's count of the bonus rings ridden through (each goes away once passed).</summary>
public sealed class RingCounter : Behaviour
{
    public UIText? text;
    public GameObject[] rings = [];
    private int shown = -1;
    // By rings taken, made before the ride so that taking a ring makes no text.
    private string[] texts = [];

    protected override void Start() => Texts();

    protected override void Update()
    {
        if (!text.IsAlive()) return;
        int taken = 0;
        foreach (var ring in rings)
            if (!ring.IsAlive() || !ring.ActiveSelf) taken++;
        if (taken == shown) return;
        shown = taken;
        text!.Text = Texts()[taken];
    }

    private string[] Texts()
    {
        if (texts.Length == rings.Length + 1) return texts;
        texts = new string[rings.Length + 1];
        for (int taken = 0; taken < texts.Length; taken++)
        {
            texts[taken] = taken == rings.Length && taken > 0
                ? "ALL RINGS!"
                : string.Create(CultureInfo.InvariantCulture, $"RINGS {taken}/{rings.Length}");
        }
        return texts;
    }
}

/// <summary>Shows the bay's glow once the checkpoint chain has opened the parking spot.</summary>
public sealed class BayGlowGate : Behaviour
{
    public Checkpoints? chain;
    public GameObject? glow;

    public void Set(Checkpoints c, GameObject g) => (chain, glow) = (c, g);

    protected override void Update()
    {
        if (!chain.IsAlive() || !glow.IsAlive()) return;
        bool open = chain.IsActivated;
        if (glow.ActiveSelf != open) glow.SetActive(open);
    }
}
