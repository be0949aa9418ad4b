using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A fence that ends the run when the player's vehicle touches it, in free roam (mode 1) only.</summary>
public class fenceScript : Behaviour
{
    private LevelControllerBase? gameManager;
    private GameObject? gameController;

    protected override void Start() => Invoke(nameof(gettingPlayer), 5f);

    private void gettingPlayer()
    {
        gameController = GameObject.FindWithTag("GameController");
        gameManager = gameController?.GetComponent<LevelControllerBase>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (PlayerPrefs.GetInt(StoreKeys.Mode) != 1 || collision.GameObject.Tag != "Player") return;
        // Until the controller has been found a touch cannot end the run.
        if (!gameManager.IsAlive()) return;
        Log.Info("Collision took place");
        gameManager.GameOverReason = "You hit a fence: in free roam that ends the ride.";
        gameManager.gameOver();
    }
}
