/*
 * Ends a run as won or lost and handles the video offers. LevelClear records the progress and
 * fills the panel at once, but clearScreen pays two seconds later; CanRestart refuses a restart in
 * between and gameOver cancels the wait. Both endings set currentState, from which SwitchStates
 * picks the dialogue. The offer buttons only raise flags in PlayerPrefs, and
 * CheckDoubleScoreApproval, polled from Update, pays once the approval flag reads 1.
 */
using Curbline.Platform;

namespace Curbline.Game;

// Level clear, game over, the rewarded-video offers and their notices.
public partial class GameControllerScript
{
    /// <summary>True when the device reports any network reachability.</summary>
    public static bool InternetStatus() => Application.InternetReachable;

    public void LevelClear()
    {
        if (InternetStatus()) PlayerPrefs.SetInt(StoreKeys.AdClear, 1);

        // A ModeNumber without a suffix only skips the saved progress: the clear is still shown
        // and paid.
        var suffix = StoreKeys.GroupSuffix(ModeNumber);
        if (suffix is not null) PlayerPrefs.SetInt(StoreKeys.LevelCleared(LevelNumber, suffix), 1);
        else Log.Warning($"ModeNumber {ModeNumber} is not a level group: no level is unlocked.");

        if (PlayerPrefs.GetInt(StoreKeys.Music) == 0 && bgMusic.IsAlive())
        {
            bgMusic.Clip = winningSound;
            bgMusic.Loop = false;
            bgMusic.Play();
        }

        Show(winningText, true);
        ToggleControlElements(0);
        currentState = GameState.isLevelClear;
        SetText(levelClearTime, levelTime);
        // The panel shows what the clear pays from its first frame; the payment itself follows the delay.
        int reward = LevelReward();
        SetText(levelClearScore, Str(reward));
        // Previews the balance, cash plus reward, without paying; clearScreen later overwrites it
        // with the wallet's real figure.
        SetText(levelClearScore2, Str(Wallet.Add(Wallet.Cash, reward)));
        Invoke(nameof(clearScreen), 2f);
        SetText(levelClearSpeed, Str(PlayerPrefs.GetInt(StoreKeys.TotalSpeed)));
        if (Level.IsSpeedLevel && DestinationScript.IsAlive()) SetText(levelClearTargetSpeed, Str(DestinationScript.TargteSpeed));
    }

    // A clear is paid when its screen comes up: restarting before that would lose the payment.
    private protected override bool CanRestart =>
        currentState is GameState.isGamePlay or GameState.isPause or GameState.isGameOver ||
        (currentState == GameState.isLevelClear && !IsInvoking(nameof(clearScreen)));

    private void clearScreen()
    {
        currentState = GameState.isLevelClear;
        Show(winningText, false);
        // The reward is worked out again here, so it matches the preview only while what
        // LevelReward reads stays the same during the delay.
        Wallet.PayLevelClear(LevelReward());
        SetText(levelClearScore, Str(Wallet.GameScore));
        SetText(levelClearScore2, Str(Wallet.Cash));
    }

    public override void gameOver()
    {
        if (InternetStatus()) PlayerPrefs.SetInt(StoreKeys.AdGameOver, 1);

        // A failed run is never paid: drop a level-clear payout still waiting for its delay.
        CancelInvoke(nameof(clearScreen));

        currentState = GameState.isGameOver;
        // Stops game time behind the dialogue; Start sets the scale back to 1 for the next run.
        Time.TimeScale = 0f;
        if (bgMusic.IsAlive())
        {
            bgMusic.Stop();
            bgMusic.Clip = null;
        }

        ToggleControlElements(0);
        Show(gameOverDialogue, true);
        SetText(gameOverTime, levelTime);
        // Committed before Wallet.Score is read, so the text shows the score as it stands after
        // the commit.
        Wallet.CommitRun();
        SetText(gameOverScore, Str(Wallet.Score));
        SetText(gameoverSpeed, Str(PlayerPrefs.GetInt(StoreKeys.TotalSpeed)));
        if (Level.IsSpeedLevel && DestinationScript.IsAlive()) SetText(gameoverTargetSpeed, Str(DestinationScript.TargteSpeed));
    }

    /// <summary>
    /// Takes 0 for scene 0, 1 for this level again and 2 for the next build index, so action 2 in
    /// scene 4 leaves for scene 5. Other values do nothing.
    /// </summary>
    public void levelClearMenu(int action)
    {
        switch (action)
        {
            case 0: LeaveLevel(0); break;
            case 1: LeaveLevel(BuildIndex); break;
            case 2: LeaveLevel(BuildIndex + 1); break;
        }
    }

    private void CheckDoubleScoreApproval()
    {
        if (PlayerPrefs.GetInt(StoreKeys.DoubleScoreApproved) != 1) return;
        Wallet.PayDoubleScore();
        SetText(levelClearScore, Str(Wallet.GameScore));
        SetText(levelClearScore2, Str(Wallet.Cash));
        Show(rewardbutton, false);
        // Update calls this every frame, so without clearing the flag one approval would pay again
        // on the next frame.
        PlayerPrefs.SetInt(StoreKeys.DoubleScoreApproved, 0);
    }

    public void RewardVideo()
    {
        if (InternetStatus())
        {
            PlayerPrefs.SetInt(StoreKeys.AdRewardVideo, 1);
            PlayerPrefs.SetInt(StoreKeys.DoubleScoreNeeded, 1);
            return;
        }
        Log.Info("No Internet Coonnection");
        Show(noInternetConnection, true);
        Invoke(nameof(OffInternetStatus), RewardNotices.Seconds);
    }

    /// <summary>
    /// Raises the same video flag as RewardVideo; ResetNeeded instead of DoubleScoreNeeded tells
    /// the two requests apart.
    /// </summary>
    public void ResetRewardVedio()
    {
        PlayerPrefs.SetInt(StoreKeys.AdRewardVideo, 1);
        PlayerPrefs.SetInt(StoreKeys.ResetNeeded, 1);
    }

    public void ResetRewardDeclined()
    {
        GameOverReason = "No resets left.";
        // The offer is answered: it must not stay over the game-over dialogue's buttons.
        Show(Crash_ResetPanel, false);
        gameOver();
    }

}
