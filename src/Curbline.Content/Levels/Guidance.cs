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
    private static readonly Lazy<Material> pulsePaint = new(() =>
        new Material(new Color(0.3f, 1f, 0.45f, 0.35f), StripeTexture(), "ObjectivePulse") { Unlit = true, MainTextureScale = new Vector2(3, 3) });

    public const string RouteName = "Route Guide";
    private const int ChevronCount = 8;

    /// <summary>Builds the guidance and returns the bay's pulsing glow. With <paramref name="hud"/> the distance
    /// left is shown there.</summary>
    public static GameObject Build(Transform destination, Transform camera, Transform? hud = null)
    {
        var arrow = Arrow(camera, destination);
        Route(arrow, hud);
        var pulse = Pulse(destination);
        foreach (Transform child in Children(destination))
        {
            if (child.Name == "Marker") child.GameObject.AddComponent<rotate>().axis = new Vector3(0, 60, 0);
            if (child.Name == "Parking Sign") Bob(child.GameObject, "", child.LocalPosition.Y, 0.35f).AddComponent<PlayParkAnimation>();
        }
        return pulse;
    }

    private static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }

    /// <summary>Leads the arrow along the roads, with chevrons on the way ahead and the distance left.</summary>
    private static void Route(lookAtDest arrow, Transform? hud)
    {
        var root = new GameObject(RouteName);
        var guide = root.AddComponent<RouteGuide>();
        guide.Arrow = arrow;
        arrow.Route = guide;
        var chevrons = new Transform[ChevronCount];
        for (int i = 0; i < chevrons.Length; i++)
        {
            var chev = Shapes.Empty(root.Transform, "Chevron", Vector3.Zero);
            Shapes.Decal(chev.Transform, "L", new Vector3(-0.45f, 0, 0), new Vector2(0.35f, 1.4f), Palette.GoalGlow, yaw: 40, lift: 0);
            Shapes.Decal(chev.Transform, "R", new Vector3(0.45f, 0, 0), new Vector2(0.35f, 1.4f), Palette.GoalGlow, yaw: -40, lift: 0);
            chev.SetActive(false);
            chevrons[i] = chev.Transform;
        }
        guide.Chevrons = chevrons;
        if (hud is null) return;
        // Under the top bar, where the eye goes for the clock.
        var panel = Ui.Panel(hud, "Distance Panel", Ui.Top, Ui.V(0, 88), Ui.V(150, 34), Ui.PanelBg, blocksClicks: false);
        Ui.Text(panel.Transform, "Distance Label", "TO GO", Ui.Left, Ui.V(34, 0), Ui.V(60, 20), 13, TextAlign.MiddleCenter, Ui.Dim);
        guide.DistanceText = Ui.Text(panel.Transform, "Distance", "", Ui.Right, Ui.V(-48, 0), Ui.V(90, 28), 20, TextAlign.MiddleCenter, Ui.Accent);
    }

    /// <summary>An arrow riding with the camera, above the bike in the chase views and ahead in the cockpit.</summary>
    private static lookAtDest Arrow(Transform camera, Transform destination)
    {
        var root = Shapes.Empty(camera, ArrowName, new Vector3(0, 0.95f, 6.5f));
        var look = root.AddComponent<lookAtDest>();
        look.Target = destination;
        // Seen from about its own height, a flat arrow would be a sliver: its nose is raised towards the sky.
        var mesh = Shapes.Empty(root.Transform, "Arrow Mesh", Vector3.Zero);
        mesh.Transform.LocalRotation = Vec.Euler(-35, 0, 0);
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
