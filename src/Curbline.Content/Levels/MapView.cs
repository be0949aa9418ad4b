using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>The free-roam map: a camera hanging high over the player (<see cref="ProjectorScript"/>), looking
/// straight down with the player's heading at the top, drawn over the main view at the left of the screen, with
/// the player as a pointer on the layer only the map draws. The projector follows a level anchor over the
/// vehicle rather than the vehicle itself, so a leaning bike does not roll the map.</summary>
internal static class MapView
{
    public const string ProjectorName = "Map Projector", LensName = "Map Camera", AnchorName = "Map Anchor";

    /// <summary>Where the map sits (top-left origin): on the left, under the light buttons, since free roam's
    /// right-hand side holds the compass and the speed-camera readings.</summary>
    public static readonly Rect Corner = new(0.01f, 0.35f, 0.17f, 0.3f);

    /// <summary>Half the height of ground the map shows, metres.</summary>
    public const float HalfSpan = 90f;

    public static ProjectorScript Build(Camera main)
    {
        main.CullingMask &= ~(1 << CityLayers.MapOnly);
        var root = new GameObject(ProjectorName);
        var projector = root.AddComponent<ProjectorScript>();
        // The projector turns half a turn about its side axis: its up points at the ground and its back along
        // the heading, so the lens turns a quarter back to look down with the heading at the top.
        var lens = Shapes.Empty(root.Transform, LensName, Vector3.Zero);
        lens.Transform.LocalRotation = Vec.Euler(-90, 0, 0);
        var cam = lens.AddComponent<Camera>();
        cam.ViewportRect = Corner;
        cam.Depth = 10;
        // Top-down without perspective: no draw distance or haze at this height, and the streets keep their widths.
        cam.Orthographic = true;
        cam.OrthographicSize = HalfSpan;
        cam.CullingMask &= ~(1 << CityLayers.Detail);
        cam.NearClip = 50;
        cam.FarClip = ProjectorScript.Height + 60;
        cam.BackgroundColor = Color.FromBytes(38, 44, 52);
        lens.AddComponent<MapWhileRiding>();

        var anchor = new GameObject(AnchorName);
        anchor.AddComponent<MapAnchor>().projector = projector;
        foreach (var (x, yaw) in new[] { (-4f, 30f), (4f, -30f) })
        {
            var side = Shapes.Visual(anchor.Transform, "Pointer", Shapes.BoxMesh(new Vector3(4f, 0.4f, 17f)), Palette.LineYellow, new Vector3(x, 0, 0));
            side.Transform.LocalRotation = Vec.Euler(0, yaw, 0);
            side.Layer = CityLayers.MapOnly;
            if (side.GetComponent<MeshRenderer>() is { } r) r.CastShadows = false;
        }
        return projector;
    }
}

/// <summary>Stands over the player's vehicle, level and turned with its heading, and hands itself to the map's
/// projector once the vehicle is there.</summary>
public sealed class MapAnchor : Behaviour
{
    public ProjectorScript? projector;
    public string VehicleTag = "Player";

    private Transform? vehicle;
    private bool attached;

    protected override void LateUpdate()
    {
        if (!vehicle.IsAlive())
        {
            vehicle = GameObject.FindWithTag(VehicleTag)?.Transform;
            if (!vehicle.IsAlive()) return;
        }
        var fwd = vehicle!.Forward.Flat();
        float yaw = fwd.LengthSquared() > 1e-6f ? MathF.Atan2(fwd.X, fwd.Z) * Mathf.Rad2Deg : 0f;
        Transform.SetPositionAndRotation(vehicle.Position + new Vector3(0, 1.5f, 0), Vec.Euler(0, yaw, 0));
        if (attached || !projector.IsAlive()) return;
        projector!.followPlayer(Transform);
        attached = true;
    }
}
