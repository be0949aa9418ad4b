using System.Numerics;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Props that levels of both editions put into their scenes: the beacon that marks a bay from
/// across the city.</summary>
internal static class LevelProps
{
    private static readonly Material BeaconGlow = new(new Color(0.25f, 1f, 0.4f, 0.3f), null, "Beacon") { Unlit = true };

    /// <summary>A tall translucent column standing on the bay, seen over the roofs: where the level ends.</summary>
    public static GameObject Beacon(Transform bay)
    {
        var beacon = Shapes.Visual(bay, "Beacon", Shapes.CylinderMesh(1.2f, 24f, 16), BeaconGlow, new Vector3(0, 12f, 0));
        if (beacon.GetComponent<MeshRenderer>() is { } r) r.CastShadows = false;
        return beacon;
    }
}
