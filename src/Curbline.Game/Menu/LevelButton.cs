using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Sits beside a level button's <see cref="UIButton"/> and names the level it opens.</summary>
public sealed class LevelButton : Behaviour
{
    /// <summary>The button's 1-based level number within its group.</summary>
    public int LevelNumber;
}
