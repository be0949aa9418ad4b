using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Marker placed on the level list by the scene data; it carries nothing.</summary>
public sealed class fakeScrollBar : Behaviour
{
}
