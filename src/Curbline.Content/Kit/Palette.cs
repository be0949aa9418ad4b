/*
 * Builds one set of named materials that scenes refer to by field, so surfaces with the same
 * finish hold the same instance. The static initializers run once per process, in the order they
 * are written, before a field is first read. Flat lit colours go through M and patterned ones
 * through Textured, while materials that need Unlit, or an alpha with a texture, are built
 * directly. Because instances are shared, setting a property on one at run time would alter
 * everything that uses it; code that needs a variation must make its own material.
 */
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>The city's shared materials. They are never changed after creation, so every scene and every
/// runtime may share them.</summary>
internal static class Palette
{
    /// <summary>
    /// Gives a lit, untextured material. The channels are bytes, so a literal above 255 does not
    /// compile.
    /// </summary>
    private static Material M(byte r, byte g, byte b, string name) => new(Color.FromBytes(r, g, b), null, name);

    /// <summary>
    /// The white base colour leaves the texture's own colours untinted. The scale belongs to the
    /// material, so surfaces sharing it share the tiling too; a different tile count needs a
    /// separate material.
    /// </summary>
    private static Material Textured(Texture2D tex, string name, float tile = 1f)
    {
        var m = new Material(Color.White, tex, name) { MainTextureScale = new System.Numerics.Vector2(tile, tile) };
        return m;
    }

    public static readonly Material Grass = M(92, 140, 70, "Grass");
    public static readonly Material GrassDark = M(70, 118, 58, "GrassDark");
    public static readonly Material Asphalt = M(58, 60, 66, "Asphalt");
    public static readonly Material AsphaltLot = M(72, 74, 80, "AsphaltLot");
    public static readonly Material Concrete = M(160, 158, 150, "Concrete");
    public static readonly Material Pavement = M(176, 172, 164, "Pavement");
    public static readonly Material Kerb = M(205, 202, 196, "Kerb");
    public static readonly Material Plaza = M(196, 178, 150, "Plaza");
    /// <summary>
    /// Built directly because M has no way to set Unlit, which keeps the paint at its stated colour
    /// whatever the scene's lighting.
    /// </summary>
    public static readonly Material LineWhite = new(Color.FromBytes(240, 240, 235), null, "LineWhite") { Unlit = true };
    public static readonly Material LineYellow = new(Color.FromBytes(245, 200, 40), null, "LineYellow") { Unlit = true };
    public static readonly Material Hazard = Textured(Texture2D.Stripes(Color.FromBytes(245, 200, 40), Color.FromBytes(30, 30, 30), 8, 32), "Hazard");
    /// <summary>
    /// WaveTexture runs during static initialization, when fields declared further down are still
    /// null, so it must not read them; it relies only on its own constant and locals. The tint's
    /// alpha of 0.85 is kept, as the texture's alpha is 1.
    /// </summary>
    public static readonly Material Water = new(new Color(0.16f, 0.42f, 0.62f, 0.85f), WaveTexture(), "Water");

    /// <summary>Soft light and dark bands for the harbour water to drift (multiplied by the water's colour).</summary>
    private static Texture2D WaveTexture()
    {
        const int n = 64;
        var tex = new Texture2D(n, n, "Waves");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Brightness stays between 0.76 and 1, so the bands only ever darken the tint. At
                // y = 0 the cosine is 1: x = 0 gives 0.88 and x = 16, three quarters through a
                // wave, gives 0.76. At y = 8 the cosine is 0 and the row is an even 0.88. Three
                // whole waves fit across the width, so the left and right edges meet.
                float v = 0.88f + 0.12f * MathF.Sin((x + 0.6f * y) * MathF.PI * 2f / n * 3f) * MathF.Cos(y * MathF.PI * 2f / n * 2f);
                tex.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        // Comes once, after the last pixel is set, in the same order as MenuKit.BarTexture.
        tex.Apply();
        return tex;
    }
    public static readonly Material SeaBed = M(60, 70, 62, "SeaBed");
    public static readonly Material QuayStone = M(128, 122, 112, "QuayStone");
    public static readonly Material Wood = M(128, 92, 60, "Wood");
    public static readonly Material WoodDark = M(86, 62, 42, "WoodDark");
    public static readonly Material Metal = M(120, 126, 134, "Metal");
    public static readonly Material MetalDark = M(52, 56, 62, "MetalDark");
    public static readonly Material FenceGreen = M(48, 96, 64, "FenceGreen");
    public static readonly Material Trunk = M(96, 70, 48, "Trunk");
    public static readonly Material Leaves = M(58, 128, 60, "Leaves");
    public static readonly Material LeavesLight = M(96, 150, 66, "LeavesLight");
    public static readonly Material BrakeGlow = new(Color.FromBytes(255, 40, 30), null, "BrakeGlow") { Unlit = true };
    public static readonly Material NitroFlame = new(Color.FromBytes(90, 170, 255), null, "NitroFlame") { Unlit = true };
    public static readonly Material LampGlow = new(Color.FromBytes(255, 236, 180), null, "LampGlow") { Unlit = true };
    public static readonly Material Glass = M(120, 160, 190, "Glass");
    public static readonly Material Roof = M(90, 84, 80, "Roof");
    public static readonly Material RoofRed = M(150, 70, 56, "RoofRed");
    public static readonly Material Rubber = M(24, 24, 26, "Rubber");
    public static readonly Material Chrome = M(200, 204, 210, "Chrome");
    public static readonly Material Red = M(200, 40, 36, "Red");
    /// <summary>
    /// Lamps.Wire puts this on both indicator boxes of a vehicle. They blink by activating the
    /// objects, so the shared material stays untouched.
    /// </summary>
    public static readonly Material Orange = new(Color.FromBytes(255, 150, 20), null, "Orange") { Unlit = true };
    public static readonly Material Headlight = new(Color.FromBytes(255, 250, 220), null, "Headlight") { Unlit = true };
    public static readonly Material Skin = M(224, 180, 150, "Skin");
    public static readonly Material Denim = M(54, 70, 110, "Denim");
    public static readonly Material Jacket = M(40, 40, 46, "Jacket");
    public static readonly Material Helmet = M(230, 230, 236, "Helmet");
    public static readonly Material Cargo = M(176, 120, 60, "Cargo");
    public static readonly Material Shadow = new(new Color(0, 0, 0, 0.35f), null, "Shadow") { Unlit = true };
    public static readonly Material Finish = Textured(Texture2D.Checker(Color.White, Color.FromBytes(20, 20, 20), 8, 8), "Finish");
    public static readonly Material GoalGlow = new(new Color(0.2f, 0.95f, 0.35f, 0.45f), null, "GoalGlow") { Unlit = true };
    public static readonly Material CameraBody = M(34, 34, 38, "CameraBody");
    public static readonly Material Flash = new(Color.White, null, "Flash") { Unlit = true };

    /// <summary>Facade colours for buildings, picked by a seeded random so the city looks the same each run.</summary>
    public static readonly Material[] Facades =
    [
        M(196, 160, 120, "FacadeSand"),
        M(170, 96, 76, "FacadeBrick"),
        M(214, 208, 196, "FacadeWhite"),
        M(120, 136, 150, "FacadeSlate"),
        M(226, 186, 110, "FacadeOchre"),
        M(150, 170, 140, "FacadeSage"),
        M(184, 120, 130, "FacadeRose"),
        M(110, 110, 118, "FacadeGrey"),
        M(96, 130, 170, "FacadeBlue"),
    ];

    /// <summary>
    /// Readonly protects the array reference, not its entries: a caller that wants to swap or
    /// reorder paints must clone the array first, and the clone still points at the same shared
    /// materials.
    /// </summary>
    public static readonly Material[] CarPaints =
    [
        M(180, 30, 30, "CarRed"), M(30, 70, 160, "CarBlue"), M(220, 220, 220, "CarWhite"),
        M(40, 40, 44, "CarBlack"), M(230, 190, 40, "CarYellow"), M(60, 130, 80, "CarGreen"),
    ];

    public static readonly Material[] ContainerPaints =
    [
        M(170, 50, 40, "ContainerRed"), M(40, 90, 150, "ContainerBlue"), M(60, 130, 90, "ContainerGreen"), M(210, 150, 40, "ContainerOrange"),
    ];
}
