using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The motorbike rider.</summary>
public class BikeAnimation : Behaviour
{
    /// <summary>Crashes in the current level run, one count shared by every rider (the life bar reads it).</summary>
    public static int crashesCount;
}
