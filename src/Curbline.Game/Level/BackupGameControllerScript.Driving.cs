using Curbline.Platform;

namespace Curbline.Game;

// Control selection, the engine start, what pause and resume do to the level state, lights and sounds.
public partial class BackupGameControllerScript
{
    // Control schemes: 0 on-screen buttons, 1 steering wheel, 2 tilt.
    private protected override bool ChoosingControls => currentState == GameState.isControlSelection;

    private protected override void switchToPlayMode()
    {
        if (currentState != GameState.isControlSelection) return;
        Show(controlDialogue, false);
        ShowWaitingControls();
        SetCarControllerCamera();
        SetControls();
        currentState = GameState.isWaitForStart;
    }

    /// <summary>Every control of the driving display, less the way of steering the chosen scheme does not use:
    /// the on-screen wheel would otherwise lie over the steer buttons until the engine starts.</summary>
    private void ShowWaitingControls()
    {
        ShowControls(true);
        bool wheel = typeOfControl == 1;
        foreach (var c in controls)
            if (c.IsAlive() && c.GetComponentInChildren<CarSteeringWheel>(true) is not null) c.SetActive(wheel);
        if (typeOfControl is 1 or 2)
            foreach (int steer in new[] { 2, 3 })
                if (steer < controls.Length) Show(controls[steer], false);
    }

    private void SetCarControllerCamera()
    {
        if (!cameraObj.IsAlive() || !playerRef.IsAlive()) return;
        var chase = cameraObj.GetComponentInChildren<CarCamera>(true);
        if (chase is not null)
        {
            chase.playerCar = playerRef.Transform;
            chase.playerRigid = playerRef.GetComponent<Rigidbody>();
        }
        else
        {
            Log.Warning("The level camera has no CarCamera: the camera does not follow the car.");
        }
        var manager = cameraObj.GetComponentInChildren<CarCameraManager>(true);
        if (manager is null) return;
        manager.SetTarget(playerRef);
        manager.ChangeCamera(CarCameraManager.ChaseView);
    }

    private void SetControls()
    {
        var car = PlayerCar;
        if (car is null)
        {
            Log.Warning("The player's vehicle has no CarController: the control scheme changes nothing.");
            return;
        }
        car.UseAccelerometer = typeOfControl == 2;
        car.UseSteeringWheel = typeOfControl == 1;
    }

    /// <summary>The engine button: starts the car and the level run.</summary>
    public void toggleEngine()
    {
        if (currentState != GameState.isWaitForStart) return;
        UICarControllerControls();
        if (engineButton >= 0 && engineButton < controls.Length) Show(controls[engineButton], false);
        Invoke(nameof(PlayMusic), 2f);
        currentState = GameState.isGamePlay;
        RestartLevelClock();
        ShowClockAndCash();
    }

    private void UICarControllerControls()
    {
        var car = PlayerCar;
        if (car is null) return;
        var inputs = new List<CarControllerInput?>(5);
        foreach (int i in new[] { 0, 1, 3, 2, 4 })
            inputs.Add(i < controls.Length && controls[i].IsAlive() ? controls[i]!.GetComponentInChildren<CarControllerInput>(true) : null);
        car.SetOnScreenInputs(inputs);
        if (!car.SteeringWheel.IsAlive())
        {
            foreach (var c in controls)
            {
                var wheel = c.IsAlive() ? c.GetComponentInChildren<CarSteeringWheel>(true) : null;
                if (wheel is null) continue;
                car.SteeringWheel = wheel;
                break;
            }
        }
        car.StartEngine();
        car.RefreshOnScreenControls();
    }

    private void StopEngineCarController()
    {
        PlayerCar?.StopEngine();
    }

    private GameState stateBeforePause = GameState.isGamePlay;

    private protected override bool MenuFromPauseShowsAd => true;

    private protected override void EnterPause()
    {
        if (currentState != GameState.isPause) stateBeforePause = currentState;
        currentState = GameState.isPause;
        ShowControls(false);
    }

    private protected override void LeavePause()
    {
        // A pause taken before the ride goes back where it was: the opening, the control choice or the
        // engine start.
        currentState = stateBeforePause is GameState.isObjective or GameState.isControlSelection or GameState.isWaitForStart
            ? stateBeforePause : GameState.isGamePlay;
        if (currentState == GameState.isWaitForStart) ShowWaitingControls();
        if (currentState == GameState.isGamePlay)
        {
            foreach (var c in controls)
                if (c.IsAlive() && c.Name != EngineButtonName) c.SetActive(true);
            // Showing every control would bring back the steer buttons a tilt or wheel scheme hides.
            PlayerCar?.RefreshOnScreenControls();
        }
    }

    public void leftInd() => Lights()?.leftIndOn();
    public void rightInd() => Lights()?.rightIndOn();
    public void doubleInd() => Lights()?.doubleIndicators();
    public void frontLights() => Lights()?.frontLightsToggle();
}
