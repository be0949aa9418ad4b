using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The preset paint colours of one vehicle display model; colour i goes on paint button i.</summary>
public sealed class ColorOptions : Behaviour
{
    public Color[] TheColors = [];
}
