using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A race's finish line: the first of the player and the opponent to cross it wins. The banner of
/// the outcome shows at once; the level controller hears of it three seconds later (scaled time, so a pause
/// holds it back). Later arrivals change nothing.</summary>
public class raceResults : Behaviour
{
    /// <summary>Seconds between the decision and the call to the level controller.</summary>
    public const float ResultDelay = 3f;

    private bool playerReached;
    private bool opponentReached;
    public UIText? WiningText;
    public UIText? FailureText;
    public TweenAnimation? WiningTextAnim;
    public TweenAnimation? FailureTextAnim;
    private GameControllerScript? _gameManager;

    /// <summary>True once either racer has crossed the line.</summary>
    public bool Decided => playerReached || opponentReached;

    protected override void Start()
    {
        playerReached = false;
        opponentReached = false;
        _gameManager = GameObject.FindObjectOfType<GameControllerScript>();
        if (!_gameManager.IsAlive()) Log.Warning($"{Name}: no level controller in the scene; the race result cannot end the level");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.GameObject.Tag)
        {
            case "Player":
                // Only the first arrival decides: a second crossing of the same racer must not end the level twice.
                bool decided = playerReached || opponentReached;
                playerReached = true;
                if (decided) return;
                if (WiningText.IsAlive()) WiningText.Enabled = true;
                if (WiningTextAnim.IsAlive()) WiningTextAnim.PlayForward();
                Invoke(nameof(CallLevelClear), ResultDelay);
                break;
            case "Opponent":
                bool lost = playerReached || opponentReached;
                opponentReached = true;
                if (lost) return;
                if (FailureText.IsAlive()) FailureText.Enabled = true;
                if (FailureTextAnim.IsAlive()) FailureTextAnim.PlayForward();
                Invoke(nameof(CallLevelFailed), ResultDelay);
                break;
        }
    }

    private void CallLevelClear()
    {
        if (_gameManager.IsAlive()) _gameManager.LevelClear();
        if (WiningText.IsAlive()) WiningText.Enabled = false;
    }

    private void CallLevelFailed()
    {
        if (_gameManager.IsAlive()) _gameManager.GameOverReason = "The rival crossed the finish line first.";
        if (_gameManager.IsAlive()) _gameManager.gameOver();
        if (FailureText.IsAlive()) FailureText.Enabled = false;
    }
}
