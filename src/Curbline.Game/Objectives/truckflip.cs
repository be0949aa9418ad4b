using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Free-roam (mode 1) monitor of how long the player's vehicle has lain tipped over in total since
/// it was armed; past four seconds it reports the failure every frame.</summary>
#pragma warning disable CS8981 // the level data names the class in lower case
public class truckflip : Behaviour
{
    public const float TiltLimit = 4f;

    private float resetTime;
#pragma warning disable IDE0052 // held for the failure the run does not act on yet
    private GameControllerScript? gameManager;
#pragma warning restore IDE0052
    private GameObject? gameController;
    private GameObject? player;
    private bool playerRotationCheckActivate;

    /// <summary>Seconds the vehicle has been tipped over since the monitor was armed.</summary>
    public float TippedTime => resetTime;

    protected override void Start()
    {
        playerRotationCheckActivate = false;
        Invoke(nameof(instantiation), 10f);
    }

    private void instantiation()
    {
        resetTime = 0f;
        gameController = GameObject.FindWithTag("GameController");
        player = GameObject.FindWithTag("Player");
        gameManager = gameController?.GetComponent<GameControllerScript>();
        playerRotationCheckActivate = true;
    }

    protected override void Update()
    {
        if (PlayerPrefs.GetInt(StoreKeys.Mode) != 1 || !playerRotationCheckActivate || !player.IsAlive()) return;
        var euler = player.Transform.EulerAngles;
        Check(euler.Z);
        Check(euler.X);
    }

    private void Check(float angle)
    {
        if (angle <= 60f || angle >= 300f) return;
        resetTime += Time.DeltaTime;
        if (resetTime > TiltLimit) Log.Info("level fail due to rotation");
    }
}
#pragma warning restore CS8981
