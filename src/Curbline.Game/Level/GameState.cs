namespace Curbline.Game;

/// <summary>The level state of <see cref="GameControllerScript"/>; it decides which dialogue is on screen.</summary>
public enum GameState
{
    isObjective = 0,
    isControlSelection = 1,
    isGamePlay = 2,
    isPause = 3,
    isLevelClear = 4,
    isGameOver = 5,
    isLoading = 6,
}
