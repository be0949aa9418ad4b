using Curbline.Platform;

namespace Curbline.Game;

// Control selection, what pause and resume do to the level state, the driving display's buttons and the shadows toggle.
public partial class GameControllerScript
{
    // Control schemes: 0 on-screen buttons, 1 tilt, 2 steering wheel.
    private protected override bool ChoosingControls => currentState == GameState.isControlSelection;

    private GameState stateBeforePause = GameState.isGamePlay;

    private protected override void switchToPlayMode()
    {
        if (currentState != GameState.isControlSelection) return;
        Show(controlDialogue, false);
        ToggleControlElements(1);
        currentState = GameState.isGamePlay;
        SetControls();
        HoldVehicle(false);
        RestartLevelClock();
        ShowClockAndCash();
        Invoke(nameof(PlayMusic), 2f);
    }

    /// <summary>Holds the bike on its brake and deaf to the driving keys (while the opening and the control
    /// choice are on screen), or gives it back to the player.</summary>
    private void HoldVehicle(bool hold)
    {
        var bike = playerRef.IsAlive() ? playerRef.GetComponentInChildren<MotorbikeController>(true) : null;
        if (bike is not null) bike.InputEnabled = !hold;
    }

    private void SetControls()
    {
        var bike = playerRef.IsAlive() ? playerRef.GetComponentInChildren<MotorbikeController>(true) : null;
        if (bike is null) return;
        if (typeOfControl == 0) bike.ControlMode = 1;
        else if (typeOfControl == 1) bike.ControlMode = 2;
    }

    private void ToggleControlElements(int on)
    {
        if (on == 1)
        {
            switch (typeOfControl)
            {
                case 0:
                    Show(buttonControls, true);
                    Show(steeringControls, false);
                    Show(tiltControls, false);
                    break;
                case 1:
                    Show(tiltControls, true);
                    Show(buttonControls, false);
                    Show(steeringControls, false);
                    break;
                case 2:
                    Show(steeringControls, true);
                    Show(buttonControls, false);
                    Show(tiltControls, false);
                    break;
                default:
                    Log.Info("Problem in the ShowControlElements Funtion");
                    return;
            }
            foreach (var c in controls) Show(c, true);
            return;
        }

        foreach (var c in controls) Show(c, false);
        Show(buttonControls, false);
        Show(steeringControls, false);
        Show(tiltControls, false);
    }

    private protected override bool PauseShowsAd => InternetStatus();

    private protected override void EnterPause()
    {
        if (currentState != GameState.isPause) stateBeforePause = currentState;
        currentState = GameState.isPause;
        ToggleControlElements(0);
    }

    private protected override void LeavePause()
    {
        // A pause taken before the ride goes back to the opening or the control choice.
        currentState = stateBeforePause is GameState.isObjective or GameState.isControlSelection ? stateBeforePause : GameState.isGamePlay;
        if (currentState == GameState.isGamePlay) ToggleControlElements(1);
    }

    /// <summary>The driving display's buttons: 0 skip the opening, 1 left indicator, 2 right indicator, 3 hazard lights.</summary>
    public void GameplayButtons(int action)
    {
        switch (action)
        {
            case 0: controlSelectionFunction(); break;
            case 1: Lights()?.leftIndOn(); break;
            case 2: Lights()?.rightIndOn(); break;
            case 3: Lights()?.doubleIndicators(); break;
        }
    }

    /// <summary>The shadows choice: the saved one, or on a save without one what is drawn now (shadows, by
    /// default), so the label tells the truth and the first toggle changes the picture.</summary>
    private static int SavedShadows() =>
        PlayerPrefs.HasKey(StoreKeys.Shadows) ? PlayerPrefs.GetInt(StoreKeys.Shadows) : QualitySettings.GetQualityLevel() >= 1 ? 1 : 0;

    public void ShadowsManager()
    {
        int shadows = SavedShadows();
        if (shadows == 0)
        {
            QualitySettings.SetQualityLevel(1);
            PlayerPrefs.SetInt(StoreKeys.Shadows, 1);
        }
        else if (shadows == 1)
        {
            QualitySettings.SetQualityLevel(0);
            PlayerPrefs.SetInt(StoreKeys.Shadows, 0);
        }
    }
}
