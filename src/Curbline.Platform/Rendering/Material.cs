using System.Numerics;

namespace Curbline.Platform;

/// <summary>Surface looks of a mesh renderer: a colour tinting an optional texture, lit by the scene's
/// light unless unlit. Colour alpha below 1 draws blended.</summary>
public sealed class Material : Asset
{
    public Material() { }

    public Material(Color color, Texture2D? texture = null, string name = "")
    {
        Color = color;
        MainTexture = texture;
        Name = name;
    }

    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }

    /// <summary>Added to texture coordinates (scrolling textures), in texture repeats.</summary>
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public bool Unlit { get; set; }

    /// <summary>Light given off whatever the lighting (lamps, indicators).</summary>
    public Color Emission { get; set; } = Color.Black;

    public Material Clone() => (Material)MemberwiseClone();
}
