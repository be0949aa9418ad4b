using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>What leads the rider to the bay: an arrow floating ahead of the camera that turns towards the
/// destination, a pulsing glow on the bay, the floating cubes spinning and the parking sign bobbing.</summary>
internal static class Guidance
{
    public const string ArrowName = "Guidance Arrow";
    public const string PulseName = "Objective Pulse";
    private const string BobClip = "UpDownAnim";

    private static readonly Lazy<Material> arrowPaint = new(() => new Material(Color.FromBytes(255, 196, 32), null, "GuidanceArrow") { Unlit = true });
    private static readonly Lazy<Material> mapTargetPaint = new(() => new Material(Color.FromBytes(60, 230, 100), null, "MapTarget") { Unlit = true });
    private static readonly Lazy<Material> pulsePaint = new(() =>
        new Material(new Color(0.3f, 1f, 0.45f, 0.35f), StripeTexture(), "ObjectivePulse") { Unlit = true, MainTextureScale = new Vector2(3, 3) });

    public const string RouteName = "Route Guide";
    public const string EntranceName = "Lot Entrance";
    private const int ChevronCount = 8;
    private const int RibbonCount = 14;
    public const string MinimapName = "Minimap";
    public const string DistancePanelName = "Distance Panel";

    /// <summary>Builds the guidance and returns the bay's pulsing glow. With <paramref name="hud"/> the distance
    /// left is shown there; with <paramref name="minimap"/> a map in the corner shows the way and the target.</summary>
    public static GameObject Build(Transform destination, Transform camera, Transform? hud = null, bool minimap = false)
    {
        var arrow = Arrow(camera, destination);
        var guide = Route(arrow, hud);
        if (minimap) Map(guide, camera);
        Entrance(destination.Position);
        var pulse = Pulse(destination);
        foreach (Transform child in Children(destination))
        {
            if (child.Name == "Marker") child.GameObject.AddComponent<rotate>().axis = new Vector3(0, 60, 0);
            if (child.Name == "Parking Sign") Bob(child.GameObject, "", child.LocalPosition.Y, 0.35f).AddComponent<PlayParkAnimation>();
        }
        return pulse;
    }

    /// <summary>What <see cref="Build"/> put up to lead the way: the arrow on <paramref name="camera"/>, the
    /// chevrons' root and the distance panel on <paramref name="hud"/>.</summary>
    public static GameObject[] Parts(Transform camera, Transform? hud)
    {
        var parts = new List<GameObject>(3);
        if (camera.Find(ArrowName) is { } arrow) parts.Add(arrow.GameObject);
        if (GameObject.Find(RouteName) is { } route) parts.Add(route);
        if (hud?.Find(DistancePanelName) is { } panel) parts.Add(panel.GameObject);
        return parts.ToArray();
    }

    private static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }

    /// <summary>Leads the arrow along the roads, with chevrons on the way ahead and the distance left.</summary>
    private static RouteGuide Route(lookAtDest arrow, Transform? hud)
    {
        var root = new GameObject(RouteName);
        var guide = root.AddComponent<RouteGuide>();
        guide.Arrow = arrow;
        arrow.Route = guide;
        var chevrons = new Transform[ChevronCount];
        for (int i = 0; i < chevrons.Length; i++)
        {
            // In the arrow's colour and big enough to read from the saddle at speed.
            var chev = Shapes.Empty(root.Transform, "Chevron", Vector3.Zero);
            Shapes.Decal(chev.Transform, "L", new Vector3(-0.75f, 0, 0), new Vector2(0.5f, 2.4f), arrowPaint.Value, yaw: 40, lift: 0);
            Shapes.Decal(chev.Transform, "R", new Vector3(0.75f, 0, 0), new Vector2(0.5f, 2.4f), arrowPaint.Value, yaw: -40, lift: 0);
            chev.SetActive(false);
            chevrons[i] = chev.Transform;
        }
        guide.Chevrons = chevrons;
        if (hud is null) return guide;
        // Under the top bar, where the eye goes for the clock.
        var panel = Ui.Panel(hud, DistancePanelName, Ui.Top, Ui.V(0, 88), Ui.V(150, 34), Ui.PanelBg, blocksClicks: false);
        Ui.Text(panel.Transform, "Distance Label", "TO GO", Ui.Left, Ui.V(34, 0), Ui.V(60, 20), 13, TextAlign.MiddleCenter, Ui.Dim);
        guide.DistanceText = Ui.Text(panel.Transform, "Distance", "", Ui.Right, Ui.V(-48, 0), Ui.V(90, 28), 20, TextAlign.MiddleCenter, Ui.Accent);
        return guide;
    }

    /// <summary>The platform's minimap in the top right corner, under the pause button and the compass, showing the way as a
    /// ribbon, the target as a disc and the rider as a pointer, all on a layer only the map draws.</summary>
    private static void Map(RouteGuide guide, Transform camera)
    {
        if (camera.GetComponent<Camera>() is { } main) main.CullingMask &= ~(1 << CityLayers.MapOnly);
        var map = Minimap.Create(null, MinimapName);
        map.DefaultHeight = 150f;
        map.Viewport = new Rect(0.815f, 0.225f, 0.17f, 0.3f);
        map.Configure();
        map.GameObject.AddComponent<MapWhileRiding>();
        if (map.Camera is { } lens) lens.CullingMask &= ~(1 << CityLayers.Detail);
        var ribbons = new Transform[RibbonCount];
        for (int i = 0; i < ribbons.Length; i++)
        {
            var seg = Shapes.Visual(guide.Transform, "Route Ribbon", Shapes.BoxMesh(Vector3.One), arrowPaint.Value, Vector3.Zero);
            seg.Layer = CityLayers.MapOnly;
            if (seg.GetComponent<MeshRenderer>() is { } r) r.CastShadows = false;
            seg.SetActive(false);
            ribbons[i] = seg.Transform;
        }
        guide.Ribbons = ribbons;
        var mark = Shapes.Visual(guide.Transform, "Map Target", MeshBuilder.Cylinder(7f, 0.3f, 20), mapTargetPaint.Value, Vector3.Zero);
        mark.Layer = CityLayers.MapOnly;
        mark.SetActive(false);
        guide.TargetMark = mark.Transform;
        var you = Shapes.Empty(guide.Transform, "Map Rider", Vector3.Zero);
        foreach (var (x, yaw) in new[] { (-1.6f, 30f), (1.6f, -30f) })
        {
            var side = Shapes.Visual(you.Transform, "Pointer", Shapes.BoxMesh(new Vector3(1.6f, 0.3f, 7f)), Palette.LineWhite, new Vector3(x, 0, 0));
            side.Transform.LocalRotation = Vec.Euler(0, yaw, 0);
            side.Layer = CityLayers.MapOnly;
        }
        you.Layer = CityLayers.MapOnly;
        guide.RiderMark = you.Transform;
    }

    /// <summary>A "P" gate over the driveway into the lot that holds <paramref name="target"/>, facing the road,
    /// so the way in is seen before the turn.</summary>
    private static void Entrance(Vector3 target)
    {
        foreach (var (mouth, road, lot) in RouteMap.City.Entrances)
        {
            if (target.X < lot.Min.X - 1 || target.X > lot.Max.X + 1 || target.Z < lot.Min.Z - 1 || target.Z > lot.Max.Z + 1) continue;
            var towardsRoad = road - mouth;
            float yaw = MathF.Atan2(towardsRoad.X, towardsRoad.Z) * 180f / MathF.PI;
            var gate = Shapes.Empty(null, EntranceName, mouth, yaw);
            var paint = arrowPaint.Value;
            foreach (var x in new[] { -6.5f, 6.5f }) Shapes.Box(gate.Transform, "Post", new Vector3(x, 2.6f, 0), new Vector3(0.3f, 5.2f, 0.3f), paint, solid: false);
            Shapes.Box(gate.Transform, "Beam", new Vector3(0, 5.2f, 0), new Vector3(13.3f, 0.35f, 0.3f), paint, solid: false);
            var board = Shapes.Box(gate.Transform, "Board", new Vector3(0, 6.4f, 0), new Vector3(2f, 2f, 0.12f), Palette.Facades[8], solid: false);
            foreach (var side in new[] { 0f, 180f })
            {
                var face = Shapes.Empty(board.Transform, "Letter", Vec.Euler(0, side, 0).Rotate(new Vector3(0, 0, -0.08f)), side);
                var letter = face.AddComponent<TextMesh>();
                letter.Text = "P";
                letter.CharacterSize = 1.4f;
                letter.Color = Color.White;
            }
        }
    }

    /// <summary>An arrow riding with the camera, above the bike in the chase views and ahead in the cockpit.</summary>
    private static lookAtDest Arrow(Transform camera, Transform destination)
    {
        var root = Shapes.Empty(camera, ArrowName, new Vector3(0, 0.95f, 6.5f));
        var look = root.AddComponent<lookAtDest>();
        look.Target = destination;
        var mesh = Shapes.Empty(root.Transform, "Arrow Mesh", Vector3.Zero);
        mesh.AddComponent<TiltTowardsViewer>();
        var paint = arrowPaint.Value;
        Shapes.Box(mesh.Transform, "Shaft", new Vector3(0, 0, -0.25f), new Vector3(0.18f, 0.08f, 0.7f), paint, solid: false);
        Shapes.Box(mesh.Transform, "Head L", new Vector3(-0.15f, 0, 0.16f), new Vector3(0.14f, 0.08f, 0.55f), paint, solid: false, yaw: 40);
        Shapes.Box(mesh.Transform, "Head R", new Vector3(0.15f, 0, 0.16f), new Vector3(0.14f, 0.08f, 0.55f), paint, solid: false, yaw: -40);
        foreach (var r in mesh.GetComponentsInChildren<MeshRenderer>(true)) r.CastShadows = false;
        Bob(root, "Arrow Mesh", 0f, 0.12f).AddComponent<PlayArrowAnimation>();
        return look;
    }

    /// <summary>A flat glowing disc on the bay; its scale swings between 150 and 250, so the mesh is small.</summary>
    private static GameObject Pulse(Transform destination)
    {
        var pulse = Shapes.Empty(null, PulseName, destination.Position + new Vector3(0, 0.05f, 0));
        pulse.AddComponent<ObjectiveProjectorScript>().objectiveTransform = destination;
        var disc = Shapes.Visual(pulse.Transform, "Glow", MeshBuilder.Cylinder(0.012f, 1f, 28), pulsePaint.Value, Vector3.Zero);
        disc.AddComponent<RotateGlow>();
        if (disc.GetComponent<MeshRenderer>() is { } r) r.CastShadows = false;
        return pulse;
    }

    /// <summary>Adds a looping up-and-down clip on <paramref name="go"/> that moves <paramref name="path"/> by
    /// <paramref name="rise"/> above <paramref name="baseY"/>.</summary>
    private static GameObject Bob(GameObject go, string path, float baseY, float rise)
    {
        var clip = new AnimationClip(BobClip) { WrapMode = WrapMode.Loop };
        clip.SetCurve(path, ClipProperty.PositionY, new AnimationCurve(
            new Keyframe(0f, baseY), new Keyframe(0.5f, baseY + rise), new Keyframe(1f, baseY)));
        var anim = go.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.AddClip(clip, BobClip);
        anim.Prepare();
        return go;
    }

    private static Texture2D StripeTexture()
    {
        var tex = new Texture2D(16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                tex.SetPixel(x, y, ((x + y) / 4) % 2 == 0 ? Color.White : new Color(1, 1, 1, 0.35f));
        tex.Apply();
        return tex;
    }
}

/// <summary>Shows the minimap's camera only during the ride: it draws after the dialogues' dimmed backdrops,
/// so over the control choice, the pause menu or the results it would stand out on top of them.</summary>
public sealed class MapWhileRiding : Behaviour
{
    private Camera? view;
    private LevelControllerBase? level;

    protected override void LateUpdate()
    {
        view ??= GetComponent<Camera>();
        if (!level.IsAlive()) level = GameObject.FindObjectOfType<LevelControllerBase>();
        if (view is null) return;
        bool show = !level.IsAlive() || level!.IsRiding;
        if (view.Enabled != show) view.Enabled = show;
    }
}

/// <summary>Tilts the arrow towards the camera it rides with, as a sign is: seen from about its own height a
/// flat arrow would be a sliver, and an arrow tilted along its own length looks the same pointing away as
/// pointing back. Tilted about the camera's level right-hand axis, it points up the screen when the way
/// leads on, down it when the way is behind, and sideways when it turns off.</summary>
public sealed class TiltTowardsViewer : Behaviour
{
    /// <summary>Degrees the face of the arrow leans back from level towards the viewer.</summary>
    public float Tilt = 35f;

    protected override void LateUpdate()
    {
        var root = Transform.Parent;
        var viewer = root?.Parent;
        if (root is null || viewer is null) return;
        var eye = Vec.Euler(0, viewer.EulerAngles.Y, 0);
        // A pitch about the viewer's right-hand axis, whichever way the arrow itself points.
        var lean = eye * Vec.Euler(-Tilt, 0, 0) * Quaternion.Inverse(eye);
        Transform.Rotation = lean * root.Rotation;
    }
}

/// <summary>Hides its object's renderer while the player is within <see cref="distance"/> metres (level with
/// the ground): the bay's beacon leads from afar, but close up it would stand in front of the bay.</summary>
public sealed class HideNearPlayer : Behaviour
{
    public float distance = 20f;
    private MeshRenderer? view;
    private Transform? player;

    protected override void LateUpdate()
    {
        view ??= GetComponent<MeshRenderer>();
        if (!player.IsAlive()) player = GameObject.FindWithTag("Player")?.Transform;
        if (view is null || !player.IsAlive()) return;
        bool show = Vector3.Distance(player!.Position.Flat(), Transform.Position.Flat()) > distance;
        if (view.Enabled != show) view.Enabled = show;
    }
}
