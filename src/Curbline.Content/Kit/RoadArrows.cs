using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Painted arrows that flow into a parking bay: chevrons on a strip down the bay's middle whose
/// texture scrolls towards the bay's far end (<see cref="RoadArrowMove"/>), so the way in reads from a distance.</summary>
internal static class RoadArrows
{
    private static readonly Lazy<Texture2D> chevrons = new(() =>
    {
        const int w = 32, h = 16;
        var tex = new Texture2D(w, h, "Bay chevrons");
        tex.Fill(Color.Clear);
        for (int y = 0; y < h; y++)
        {
            // One chevron per tile, its point towards +u.
            int tip = 10 + (int)(MathF.Abs(y + 0.5f - h / 2f) * -0.9f);
            for (int x = tip - 6; x <= tip; x++) tex.SetPixel(((x % w) + w) % w, y, new Color(1f, 0.85f, 0.2f, 0.85f));
        }
        tex.Apply();
        return tex;
    });

    /// <summary>A strip of <paramref name="length"/> metres down the bay, under <paramref name="bay"/> (whose
    /// forward is the way in).</summary>
    public static GameObject Build(Transform bay, float length)
    {
        var paint = new Material(Color.White, chevrons.Value, "Bay arrows") { Unlit = true, MainTextureScale = new Vector2(length / 1.5f, 1f) };
        // The strip's u runs along its x: turned a quarter so that x lies along the bay.
        var strip = Shapes.Decal(bay, "Road Arrow", new Vector3(0, 0.03f, 0), new Vector2(length, 1.1f), paint, yaw: -90f);
        strip.AddComponent<RoadArrowMove>().scrollspeed = 0.8f;
        if (strip.GetComponent<MeshRenderer>() is { } r) r.CastShadows = false;
        return strip;
    }
}
