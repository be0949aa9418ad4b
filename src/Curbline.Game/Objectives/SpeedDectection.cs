using System.Globalization;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A speed trap: photographs the player's dashboard speed and adds it to the level run's speed
/// total ("TotalSpeed"), which the speed levels' destinations judge.</summary>
public class SpeedDectection : Behaviour
{
    public BikeGUI? BikeSpeedScript;
    public UIText? SpeedValue;
    public UIText? SecuredSpeed;
    public GameObject? CameraFlash;
    public TweenAnimation[] SpeedAnim = [];

    /// <summary>The texts of a run's speed total, made once: a total reaches a few thousand at most (six traps
    /// of the dashboard's highest figure).</summary>
    private static readonly FigureTexts totalTexts = new(0, 5999, static n => n.ToString(CultureInfo.InvariantCulture));

    private const string TotalLinePrefix = "Speed Text  is  ";

    protected override void Awake() => totalTexts.Warm();

    protected override void Start()
    {
        PlayerPrefs.SetInt(StoreKeys.TotalSpeed, 0);
        Invoke(nameof(GetPlayer), 2f);
    }

    private void GetPlayer() => BikeSpeedScript = GameObject.FindObjectOfType<BikeGUI>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        // Before the dashboard is found (or without a speed text) there is no speed to photograph.
        if (!BikeSpeedScript.IsAlive() || !BikeSpeedScript.speedText.IsAlive()) return;
        string shown = BikeSpeedScript.speedText.Text;
        Log.Info("Hey there. How are you guys doing?");
        Log.Info(shown);
        if (SpeedValue.IsAlive())
        {
            SpeedValue.Text = shown;
            SpeedValue.Enabled = true;
        }
        CameraFlash?.SetActive(true);
        foreach (var anim in SpeedAnim)
            if (anim.IsAlive()) anim.PlayForward();

        if (!int.TryParse(shown, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int speed))
        {
            Log.Warning($"Speed trap could not read the speed \"{shown}\"; nothing added");
            speed = 0;
        }
        int total = PlayerPrefs.GetInt(StoreKeys.TotalSpeed) + speed;
        PlayerPrefs.SetInt(StoreKeys.TotalSpeed, total);
        string totalText = totalTexts[total];
        Span<char> line = stackalloc char[TotalLinePrefix.Length + totalText.Length];
        TotalLinePrefix.CopyTo(line);
        totalText.CopyTo(line[TotalLinePrefix.Length..]);
        Log.Info(line);
        if (SecuredSpeed.IsAlive()) SecuredSpeed.Text = totalText;
    }
}
