using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Ends the level when the object carrying it touches the transporter volume (a vehicle that slid off
/// the transporter). Inert until the level controller has been looked up, 2 seconds after start.</summary>
public class carOnTransporter : Behaviour
{
    public const float LookupDelay = 2f;

    private GameObject? gameController;
    // Either edition's level controller: the car edition's too ends its run here.
    private LevelControllerBase? gameManager;

    protected override void Start() => Invoke(nameof(afterPlayerInstantiate), LookupDelay);

    private void afterPlayerInstantiate()
    {
        gameController = GameObject.FindWithTag("GameController");
        gameManager = gameController?.GetComponent<LevelControllerBase>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "transporterCube" || !gameManager.IsAlive()) return;
        gameManager.gameOver();
        Log.Info("Not on Trailer");
    }
}
