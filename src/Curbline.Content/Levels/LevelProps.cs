using System.Numerics;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Props that levels of both editions put into their scenes: the beacon that marks a bay from
/// across the city, the bay itself with its outline and parking sign, and the harbour's water volume.</summary>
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

    /// <summary>The destination object of a bay of <paramref name="size"/> at <paramref name="d"/>: the trigger the
    /// vehicle must hold in, the parking sound, and under <paramref name="outline"/> the glowing edges, fill and the
    /// arrows flowing into it.</summary>
    public static GameObject Bay(Destination d, Vector2 size, AudioClip park, out Transform outline)
    {
        var go = Shapes.Empty(null, "Destination", d.Bay.Position, d.ObjectHeading);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 1f, 0);
        box.Size = new Vector3(size.X, 2f, size.Y);
        var audio = go.AddComponent<AudioSource>();
        audio.Clip = park;
        audio.PlayOnAwake = false;

        outline = Shapes.Empty(go.Transform, "Bay Outline", Vector3.Zero).Transform;
        foreach (var s in new[] { -1f, 1f })
        {
            Shapes.Decal(outline, "Edge", new Vector3(s * size.X / 2, 0.02f, 0), new Vector2(0.25f, size.Y), Palette.GoalGlow);
            Shapes.Decal(outline, "Edge", new Vector3(0, 0.02f, s * size.Y / 2), new Vector2(size.X, 0.25f), Palette.GoalGlow);
        }
        Shapes.Decal(outline, "Fill", new Vector3(0, 0.01f, 0), size, Palette.GoalGlow);
        RoadArrows.Build(outline, size.Y * 0.8f);
        return go;
    }

    /// <summary>The "P" board over a bay, <paramref name="height"/> above it; hidden until the hold runs.</summary>
    public static GameObject ParkingSign(Transform bay, float height)
    {
        var sign = Shapes.Empty(bay, "Parking Sign", new Vector3(0, height, 0));
        Shapes.Box(sign.Transform, "Board", Vector3.Zero, new Vector3(1.2f, 1.2f, 0.08f), Palette.Facades[8], solid: false);
        var label = Shapes.Empty(sign.Transform, "Letter", new Vector3(0, 0, 0.06f), 180).AddComponent<TextMesh>();
        label.Text = "P";
        label.CharacterSize = 0.9f;
        label.Color = Color.White;
        sign.SetActive(false);
        return sign;
    }
}
