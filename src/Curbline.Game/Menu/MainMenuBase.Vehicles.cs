/*
 * Lets the player browse the vehicles, buy and paint them, and start the chosen level with one
 * that is owned. vehicleCounter is the shared index: the model on show, the texts, the price, the
 * ownership flag and the vehicle stored for the level all follow it. After it changes or a
 * purchase succeeds, updateCashOptions must run again, because it decides between the buy button
 * and the paint buttons and picks the material that SkinChange colours. StartLevel hands over to
 * the showProgress coroutine, which returns to this screen if the load fails.
 */
using System.Globalization;
using Curbline.Platform;

namespace Curbline.Game;

// The vehicle screen: browsing, purchase with cash, paint, and the level start.
public abstract partial class MainMenuBase
{
    public void carSelectionOptions(int option)
    {
        buttonClick();
        switch (option)
        {
            case 0:
                // Mode 1 skipped the level screen on the way in, so going back skips it too.
                if (PlayerPrefs.GetInt(StoreKeys.Mode) == 1)
                {
                    ScreenState = MainMenuState.ModeSelectionScreen;
                    Show(vehicleSelectionCanvas, false);
                    Show(ModeSelectionCanvas, true);
                }
                else
                {
                    ScreenState = MainMenuState.LevelSelectionScreen;
                    Show(vehicleSelectionCanvas, false);
                    Show(levelScreenCanvas, true);
                }
                break;
            case 1:
                if (IsOwned(vehicleCounter)) StartLevel();
                else ShowMessage(selectVehicleMessage);
                break;
            case 2:
                Log.Info(vehicleCounter.ToString(CultureInfo.InvariantCulture));
                // Browsing wraps round: with 5 vehicles, stepping back from 0 shows 4, and
                // stepping on from 4 shows 0.
                SwitchModels(vehicleCounter <= 0 ? VehicleCount - 1 : vehicleCounter - 1);
                break;
            case 3:
                Log.Info(vehicleCounter.ToString(CultureInfo.InvariantCulture));
                SwitchModels(vehicleCounter >= VehicleCount - 1 ? 0 : vehicleCounter + 1);
                break;
            case 4:
                Purchase();
                break;
            default:
                Log.Info("Invalid argument in Level Selection Screen Dialogue");
                break;
        }
    }

    private int VehicleCount => vehicles?.Length ?? 0;

    /// <summary>
    /// Vehicles whose odd flag has already been logged. Add returns false for a repeat, so IsOwned
    /// can be called on every browse without repeating its warning.
    /// </summary>
    private readonly HashSet<int> oddOwnershipFlags = new();

    /// <summary>Whether vehicle <paramref name="veh"/> is the player's: its flag is 1 when bought, but any value
    /// other than 0 counts, so Play and Buy always agree on it; an odd value is reported once per menu.</summary>
    private bool IsOwned(int veh)
    {
        int flag = PlayerPrefs.GetInt(StoreKeys.Vehicle(veh));
        if (flag is not (0 or 1) && oddOwnershipFlags.Add(veh))
            Log.Warning($"\"{StoreKeys.Vehicle(veh)}\" is {flag.ToString(CultureInfo.InvariantCulture)}, not 0 or 1: the vehicle is taken as owned.");
        return flag != 0;
    }


    private void SwitchModels(int next)
    {
        // With an empty list, stepping back asks for index -1; returning here keeps that out of
        // vehicleCounter.
        if (VehicleCount == 0)
        {
            Log.Warning($"{GetType().Name}: no vehicles to browse.");
            return;
        }
        // The old model is hidden before the index moves, as afterwards nothing here would
        // remember which one was showing.
        Show(At(vehicles, vehicleCounter), false);
        vehicleCounter = next;
        Show(At(vehicles, vehicleCounter), true);
        updateVehicle(next);
        updateCashOptions(next);
    }

    /// <summary>Refreshes the panels for the vehicle on show, so that panels, model, play and purchase
    /// always speak of the same vehicle.</summary>
    private void EnterVehiclePanels()
    {
        updateVehicle(vehicleCounter);
        updateCashOptions(vehicleCounter);
    }

    /// <summary>
    /// Reached only for an owned vehicle. The vehicle and mode are in the store by the time the
    /// scene load is requested, and the load is assigned before the coroutine starts because
    /// showProgress takes a null loadingProgress as a failed load.
    /// </summary>
    private void StartLevel()
    {
        ScreenState = MainMenuState.LoadingScreen;
        Show(vehicleSelectionCanvas, false);
        Show(loadingScrenCanvas, true);
        PlayerPrefs.SetInt(StoreKeys.SelectedVehicle, vehicleCounter);
        int buildIndex = LevelId.Chosen(PlayerPrefs.GetInt(StoreKeys.Mode), PlayerPrefs.GetInt(StoreKeys.LoadLevel)).BuildIndex;
        loadingProgress = SceneManager.LoadSceneAsync(buildIndex);
        StartCoroutine(showProgress());
    }

    private void Purchase()
    {
        string priceText = At(vehiclePrices, vehicleCounter) ?? "";
        // Only digits with white space around them are accepted: " 500 " is read as 500, but
        // "1,000", "-5" and an empty text are refused before any cash is touched.
        if (!int.TryParse(priceText, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out int price))
        {
            Log.Error($"Vehicle {vehicleCounter.ToString(CultureInfo.InvariantCulture)} has no valid price (\"{priceText}\"); it cannot be bought.");
            return;
        }
        // The ownership flag is written only after the spend has succeeded, so a refusal leaves
        // the vehicle unbought and shows the message for 10 seconds.
        if (!Wallet.TrySpend(price))
        {
            ShowMessage(lessCashMessage);
            Invoke(nameof(BuyMessageDestroy), 10f);
            return;
        }
        PlayerPrefs.SetInt(StoreKeys.Vehicle(vehicleCounter), 1);
        // Swaps the buy button for the paint buttons and shows the cash that is left.
        updateCashOptions(vehicleCounter);
    }

    private void ShowMessage(string message)
    {
        if (!displayMessageText.IsAlive()) return;
        displayMessageText.SetActive(true);
        // Inactive children are searched as well, so a text object that is switched off still
        // receives the message.
        var text = displayMessageText.GetComponentInChildren<UIText>(includeInactive: true);
        if (text is not null) text.Text = message;
    }

    /// <summary>Hides the vehicle screen's message panel.</summary>
    public void BuyMessageDestroy()
    {
        Show(displayMessageText, false);
    }

    /// <summary>Paints the vehicle on show with the colour of paint button <paramref name="_color"/>.</summary>
    public void SkinChange(int _color)
    {
        // The colour comes from the button itself, which updateCashOptions tinted for this
        // vehicle; tempMat is null until an owned vehicle has been shown.
        var button = At(PaintButtons, _color);
        if (tempMat is null || !button.IsAlive()) return;
        tempMat.Color = button.Color;
    }

    /// <summary>
    /// A missing entry becomes an empty text, so the previous vehicle's figures do not stay on
    /// screen.
    /// </summary>
    private void updateVehicle(int veh)
    {
        SetText(vehicleNameText, At(vehicleNames, veh) ?? "");
        SetText(topSpeedPlaceHolder, At(topSpeed, veh) ?? "");
        SetText(accelerationPlaceHolder, At(acceleration, veh) ?? "");
        SetText(handlingPlaceHolder, At(handling, veh) ?? "");
    }

    private void updateCashOptions(int veh)
    {
        SetText(vehiclePricePlaceHolder, At(vehiclePrices, veh) ?? "");
        string cash = CashText();
        SetText(cashPlaceHolder, cash);
        SetText(cashPlaceHolder2, cash);

        var paintButtons = PaintButtons ?? [];
        if (IsOwned(veh))
        {
            Show(buyButton, false);
            // SkinChange paints this material, so it has to follow the vehicle on show.
            tempMat = At(mats, veh);
            var colours = At(vehicles, veh)?.GetComponent<ColorOptions>()?.TheColors ?? [];
            for (int i = 0; i < paintButtons.Length; i++)
            {
                var button = paintButtons[i];
                if (!button.IsAlive()) continue;
                // With 3 colours and 4 buttons, the last button keeps the colour it had and is
                // still shown, with a warning in the log.
                if (i < colours.Length) button.Color = colours[i];
                else Log.Warning($"Vehicle {veh.ToString(CultureInfo.InvariantCulture)} has no paint colour {i.ToString(CultureInfo.InvariantCulture)}.");
                button.GameObject.SetActive(true);
            }
        }
        else
        {
            Show(buyButton, true);
            foreach (var button in paintButtons) Show(button, false);
        }
    }

    /// <summary>Element <paramref name="index"/> of a scene-data array, or null (with a log line) when the
    /// array is shorter than the vehicle list says.</summary>
    private T? At<T>(T[]? array, int index) where T : class
    {
        // A null element counts as missing just like an index out of range, whereas an empty
        // string is returned as it is.
        if (array is not null && index >= 0 && index < array.Length && array[index] is { } item) return item;
        Log.Warning($"{GetType().Name}: no {typeof(T).Name} configured at index {index.ToString(CultureInfo.InvariantCulture)}.");
        return null;
    }
}
