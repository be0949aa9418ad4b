using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Marker placed on menu objects by the scene data; it carries nothing.</summary>
public sealed class screns : Behaviour
{
}
