namespace Curbline.Game;

/// <summary>The main menu's screens; the current one decides every frame which canvas is shown.</summary>
public enum MainMenuState
{
    PlayScreen = 0,
    SettingsScreen = 1,
    ModeSelectionScreen = 2,
    LevelSelectionScreen = 3,
    VehicleSelectionScreen = 4,
    LoadingScreen = 5,
}
