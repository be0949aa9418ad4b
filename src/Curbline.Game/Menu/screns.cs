using Curbline.Platform;

namespace Curbline.Game;

// The level data names this marker in lower case.
#pragma warning disable CS8981
/// <summary>Marker placed on menu objects by the scene data; it carries nothing.</summary>
public sealed class screns : Behaviour
{
}
#pragma warning restore CS8981
