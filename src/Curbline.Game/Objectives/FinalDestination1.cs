using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The parking destination of a level.</summary>
public class FinalDestination1 : Behaviour
{
    /// <summary>Target speed of the speed levels, shown on the level-end dialogues.</summary>
    public int TargteSpeed;
}
