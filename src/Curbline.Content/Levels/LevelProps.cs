using System.Numerics;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Props that levels of both editions put into their scenes: the beacon that marks a bay from
/// across the city, and the crate stacks a layout lays in the way.</summary>
internal static class LevelProps
{
    private static readonly Material BeaconGlow = new(new Color(0.25f, 1f, 0.4f, 0.3f), null, "Beacon") { Unlit = true };
    private static readonly Material CrateWood = new(Color.FromBytes(150, 104, 58), null, "CrateWood");
    private static readonly Material CrateBand = new(Color.FromBytes(60, 44, 30), null, "CrateBand");

    /// <summary>A tall translucent column standing on the bay, seen over the roofs: where the level ends.</summary>
    public static GameObject Beacon(Transform bay)
    {
        var beacon = Shapes.Visual(bay, "Beacon", Shapes.CylinderMesh(1.2f, 24f, 16), BeaconGlow, new Vector3(0, 12f, 0));
        if (beacon.GetComponent<MeshRenderer>() is { } r) r.CastShadows = false;
        return beacon;
    }

    /// <summary>The layout's obstacles as solid stacks of cargo crates, each filling its volume.</summary>
    public static void Obstacles(IReadOnlyList<Volume> volumes)
    {
        if (volumes.Count == 0) return;
        var root = new GameObject("Obstacles");
        foreach (var v in volumes)
        {
            Shapes.BoxMinMax(root.Transform, v.Name, v.Min, v.Max, CrateWood);
            // A dark band round the middle, so a stack reads as crates rather than a wall.
            var mid = v.Centre;
            Shapes.Box(root.Transform, v.Name + " band", mid, new Vector3(v.Size.X + 0.04f, 0.25f, v.Size.Z + 0.04f), CrateBand, solid: false);
        }
    }
}
