/*
 * Takes the player from the mode screen, by way of the level screen or past it, to the vehicle
 * screen, and stores what the level start will read. Mode 0 passes through the level screen, while
 * mode 1 goes straight to the vehicles. The mode has to be stored before WriteLoadLevel runs,
 * because the build index is worked out from it together with selectedLevel. Each move sets
 * ScreenState along with the canvases, since Update redraws the canvases from that state every
 * frame on the other screens than the mode screen.
 */
using System.Globalization;
using Curbline.Platform;

namespace Curbline.Game;

// The mode and level screens: the choices go to the store as "mode" and "LoadLevel".
public abstract partial class MainMenuBase
{
    public void modeSelectionScreenOptions(int option)
    {
        buttonClick();
        switch (option)
        {
            case 0:
                ScreenState = MainMenuState.PlayScreen;
                Show(ModeSelectionCanvas, false);
                Show(playScreenCanvas, true);
                break;
            case 1:
                // Continues with the mode already stored; any value but 1 leads to the level
                // screen.
                if (PlayerPrefs.GetInt(StoreKeys.Mode) == 1)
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
                PlayerPrefs.SetInt(StoreKeys.Mode, 0);
                Log.Info(PlayerPrefs.GetInt(StoreKeys.Mode).ToString(CultureInfo.InvariantCulture) + "Amateur Mode");
                GoToLevelScreen();
                break;
            case 3:
                PlayerPrefs.SetInt(StoreKeys.Mode, 1);
                Log.Info(PlayerPrefs.GetInt(StoreKeys.Mode).ToString(CultureInfo.InvariantCulture));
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
                // Update leaves the canvases alone in this state, so the switch rests on the two
                // calls below.
                ScreenState = MainMenuState.ModeSelectionScreen;
                Show(levelScreenCanvas, false);
                Show(ModeSelectionCanvas, true);
                break;
            case 1:
                WriteLoadLevel();
                ScreenState = MainMenuState.VehicleSelectionScreen;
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
        selectedLevel = clickedLevel;
        updateSelectedLevel(clickedLevel);
        WriteLoadLevel();
        ScreenState = MainMenuState.VehicleSelectionScreen;
        Show(levelScreenCanvas, false);
        Show(vehicleSelectionCanvas, true);
        EnterVehiclePanels();
    }

    /// <summary>Moves the level highlight: image 2 on every third level, else image 0 on odd and 1 on even
    /// level numbers.</summary>
    protected virtual void updateSelectedLevel(int level)
    {
        var images = levelSelectionImages ?? [];
        for (int i = 0; i < 3; i++) Show(i < images.Length ? images[i] : null, false);
        int n = level + 1;
        // The test for thirds comes first, so level numbers 3 and 9 take image 2 although they are
        // odd; number 4 takes image 1 and number 5 image 0.
        int shown = n % 3 == 0 ? 2 : n % 2 != 0 ? 0 : 1;
        Show(shown < images.Length ? images[shown] : null, true);
    }

    /// <summary>
    /// selectedLevel counts from 0 while the number passed on counts from 1, so a selectedLevel of
    /// 4 asks for level 5.
    /// </summary>
    private void WriteLoadLevel()
    {
        PlayerPrefs.SetInt(StoreKeys.LoadLevel, LevelId.Chosen(PlayerPrefs.GetInt(StoreKeys.Mode), selectedLevel + 1).BuildIndex);
    }

    private void GoToLevelScreen()
    {
        ScreenState = MainMenuState.LevelSelectionScreen;
        Show(ModeSelectionCanvas, false);
        SetText(cashText, CashText());
        Show(levelScreenCanvas, true);
    }

    /// <summary>
    /// Leaves hiding the mode canvas to the caller, and fills the panels before the vehicle canvas
    /// appears.
    /// </summary>
    private void EnterVehicleScreen()
    {
        EnterVehiclePanels();
        ScreenState = MainMenuState.VehicleSelectionScreen;
        Show(vehicleSelectionCanvas, true);
    }
}
