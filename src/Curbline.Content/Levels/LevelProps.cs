using System.Numerics;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Props that levels of both editions put into their scenes: the beacon that marks a bay from
/// across the city, and the harbour's water volume.</summary>
internal static class LevelProps
{
    private static readonly Material BeaconGlow = new(new Color(0.25f, 1f, 0.4f, 0.3f), null, "Beacon") { Unlit = true };

    public const string BeaconName = "Beacon";

    /// <summary>Taller than the tower blocks, so it is seen from the streets around them.</summary>
    private const float BeaconHeight = 45f;

    /// <summary>A tall translucent column standing on the bay, seen over the roofs: where the level ends. Close
    /// up it would stand in front of the bay, so it goes out there.</summary>
    public static GameObject Beacon(Transform bay)
    {
        var beacon = Shapes.Visual(bay, BeaconName, Shapes.CylinderMesh(1.2f, BeaconHeight, 16), BeaconGlow, new Vector3(0, BeaconHeight / 2, 0));
        if (beacon.GetComponent<MeshRenderer>() is { } r) r.CastShadows = false;
        beacon.AddComponent<HideNearPlayer>().distance = 22f;
        return beacon;
    }

    /// <summary>The trigger filling the harbour from the sea bed to just under the surface, on the water layer;
    /// the caller adds the edition's water rule to it.</summary>
    public static GameObject HarbourWater()
    {
        var water = Shapes.Trigger(null, "Harbour Water Volume",
            new Vector3((CityMap.WaterMin.X + CityMap.WaterMax.X) / 2, (CityMap.SeaBed - 0.3f) / 2, (CityMap.WaterMin.Y + CityMap.WaterMax.Y - 0.6f) / 2),
            new Vector3(CityMap.WaterMax.X - CityMap.WaterMin.X, -CityMap.SeaBed - 0.3f, CityMap.WaterMax.Y - CityMap.WaterMin.Y - 0.6f));
        water.Layer = CityLayers.Water;
        return water;
    }
}
