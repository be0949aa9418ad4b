using System.Globalization;
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Dashboard of the player's motorbike: speed, gear, tachometer needle and shift bar. The level
/// controller hands it the level's display widgets right after it spawns the vehicle; the tag look-ups at
/// start serve vehicles placed directly in a scene.</summary>
public class BikeGUI : Behaviour
{
    public UIImage? tachometerNeedle;
    public UIImage? barShiftGUI;
    public UIText? speedText;
    public UIText? GearText;
    private GameObject? needle;
    private int gearst;
    private float thisAngle = -150f;
    public MotorbikeController? bikeScript;

    /// <summary>The needle angle of the last frame, in degrees.</summary>
    public float NeedleAngle => thisAngle;

    /// <summary>The gear read in the last frame.</summary>
    public int ShownGear => gearst;

    protected override void Start()
    {
        speedTexts.Warm();
        if (!bikeScript.IsAlive()) bikeScript = GameObject.FindObjectOfType<MotorbikeController>();
        if (!tachometerNeedle.IsAlive())
        {
            needle = GameObject.FindWithTag("Needle");
            tachometerNeedle = needle?.GetComponent<UIImage>();
            Log.Info("Sucess");
        }
        if (!barShiftGUI.IsAlive()) barShiftGUI = GameObject.FindWithTag("Bar")?.GetComponent<UIImage>();
        if (!speedText.IsAlive()) speedText = GameObject.FindWithTag("SpeedText")?.GetComponent<UIText>();
        if (!GearText.IsAlive()) GearText = GameObject.FindWithTag("GearText")?.GetComponent<UIText>();
    }

    protected override void Update()
    {
        var bike = GetComponent<MotorbikeController>();
        if (bike is null) return;
        gearst = bike.CurrentGear;
        float speed = bike.Speed;

        if (speedText.IsAlive()) speedText.Text = SpeedText(speed);

        if (GearText.IsAlive())
        {
            var (text, colour) = GearDisplay(gearst, speed);
            GearText.Color = colour;
            GearText.Text = text;
        }

        thisAngle = TachometerAngle(bike.MotorRpm);
        if (tachometerNeedle.IsAlive()) tachometerNeedle.Transform.Rotation = Vec.Euler(0f, 0f, -thisAngle);

        if (barShiftGUI.IsAlive()) barShiftGUI.Transform.LocalScale = new Vector3(bike.ShiftPower / 100f, 1f, 1f);
    }

    /// <summary>The speed number: truncated toward zero, plain decimal.</summary>
    public static string SpeedText(float speed) => speedTexts[(int)speed];

    /// <summary>The speed texts, made once (reversing shows negative figures, which .NET does not keep).</summary>
    private static readonly FigureTexts speedTexts = new(-300, 999, s => s.ToString(CultureInfo.InvariantCulture));

    /// <summary>Gear indicator text and colour: the gear in green when moving forward, a red "R" when
    /// moving in gear 0 or below, a white "N" at (near) standstill.</summary>
    public static (string Text, Color Colour) GearDisplay(int gear, float speed)
    {
        if (gear >= 1 && speed > 1f) return (gear.ToString(CultureInfo.InvariantCulture), new Color(0, 1, 0, 1));
        if (speed > 1f) return ("R", new Color(1, 0, 0, 1));
        return ("N", new Color(1, 1, 1, 1));
    }

    /// <summary>Needle angle in degrees for a motor rpm: rpm / 20 - 175, held within -180 to 90.</summary>
    public static float TachometerAngle(float rpm) => Mathf.Clamp(rpm / 20f - 175f, -180f, 90f);
}
