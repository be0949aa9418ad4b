/*
 * Handles the buttons of the mode and level screens, by an option number or, for a level button,
 * by its index. Each screen change sets currentState and switches the canvases to match. Mode 0
 * leads through the level screen, while mode 1 skips it and opens the vehicle screen.
 * WriteLoadLevel combines the stored mode with selectedLevel, so both must be set before it runs.
 */
using System.Globalization;
using Curbline.Platform;

namespace Curbline.Game;

// The mode and level screens: the choices go to the store as "mode" and "LoadLevel".
public sealed partial class MainMenuScript1
{
    public void modeSelectionScreenOptions(int option)
    {
        buttonClick();
        switch (option)
        {
            case 0:
                currentState = MainMenuState.PlayScreen;
                Show(ModeSelectionCanvas, false);
                Show(playScreenCanvas, true);
                break;
            case 1:
                // Continues with the mode already in the store and leaves it unchanged: 1 opens
                // the vehicle screen, any other value the level screen.
                if (PlayerPrefs.GetInt("mode") == 1)
                {
                    EnterVehicleScreen();
                    Show(ModeSelectionCanvas, false);
                }
                else
                {
                    GoToLevelScreen();
                }
                break;
            case 2:
                PlayerPrefs.SetInt("mode", 0);
                Log.Info(PlayerPrefs.GetInt("mode").ToString(CultureInfo.InvariantCulture) + "Amateur Mode");
                GoToLevelScreen();
                break;
            case 3:
                PlayerPrefs.SetInt("mode", 1);
                Log.Info(PlayerPrefs.GetInt("mode").ToString(CultureInfo.InvariantCulture));
                EnterVehicleScreen();
                Show(ModeSelectionCanvas, false);
                break;
            case 4:
                break;
            default:
                Log.Info("default selected");
                break;
        }
    }

    public void levelScreenOption(int option)
    {
        buttonClick();
        switch (option)
        {
            case 0:
                currentState = MainMenuState.ModeSelectionScreen;
                Show(levelScreenCanvas, false);
                Show(ModeSelectionCanvas, true);
                break;
            case 1:
                // This option carries no level of its own, so the number comes from whatever
                // selectedLevel holds at this point.
                WriteLoadLevel();
                currentState = MainMenuState.VehicleSelectionScreen;
                Show(levelScreenCanvas, false);
                Show(vehicleSelectionCanvas, true);
                EnterVehiclePanels();
                break;
            default:
                Log.Info("Invalid entry in level screen options");
                break;
        }
    }

    /// <summary>A level button: picks the level (0-based) and goes straight to the vehicle screen.</summary>
    public void selectLevel(int clickedLevel)
    {
        buttonClick();
        // Set before WriteLoadLevel, which reads the field and not the parameter.
        selectedLevel = clickedLevel;
        updateSelectedLevel(clickedLevel);
        WriteLoadLevel();
        currentState = MainMenuState.VehicleSelectionScreen;
        Show(levelScreenCanvas, false);
        Show(vehicleSelectionCanvas, true);
        EnterVehiclePanels();
    }

    /// <summary>This menu has no level highlight.</summary>
    private void updateSelectedLevel(int level)
    {
        _ = level;
    }

    /// <summary>
    /// Turns the 0-based choice into the stored 1-based number: selectedLevel 4 is written as 5. In
    /// mode 1 the choice is ignored and 21 is written.
    /// </summary>
    private void WriteLoadLevel()
    {
        PlayerPrefs.SetInt("LoadLevel", PlayerPrefs.GetInt("mode") == 1 ? 21 : selectedLevel + 1);
    }

    private void GoToLevelScreen()
    {
        currentState = MainMenuState.LevelSelectionScreen;
        Show(ModeSelectionCanvas, false);
        SetText(cashText, CashText());
        Show(levelScreenCanvas, true);
    }

    /// <summary>
    /// Does not hide the screen it is called from; the callers hide ModeSelectionCanvas themselves.
    /// </summary>
    private void EnterVehicleScreen()
    {
        EnterVehiclePanels();
        currentState = MainMenuState.VehicleSelectionScreen;
        Show(vehicleSelectionCanvas, true);
    }
}
