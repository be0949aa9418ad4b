using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

// Level clear with the progress keys, game over, the end dialogues' buttons and the scene change.
public partial class BackupGameControllerScript
{
    public void LevelClear()
    {
        // A second report of the same clear would pay the reward twice.
        if (currentState is GameState.isLevelClear or GameState.isGameOver or GameState.isLoading) return;
        currentState = GameState.isLevelClear;
        StopEngineCarController();

        if (PlayerPrefs.GetInt(StoreKeys.Music) == 0 && bgMusic.IsAlive() && winningSound is not null)
        {
            bgMusic.Loop = false;
            bgMusic.PlayOneShot(winningSound);
        }
        Show(winningText, true);

        int buildIndex = BuildIndex;
        if (buildIndex >= 15)
        {
            Show(nextLevelButton, false);
            if (sameLevelButton.IsAlive())
            {
                var p = sameLevelButton.Transform.LocalPosition;
                sameLevelButton.Transform.LocalPosition = new Vector3(posx, p.Y, p.Z);
            }
        }

        var key = StoreKeys.LevelsCleared(PlayerPrefs.GetInt(StoreKeys.Mode));
        if (key is not null && buildIndex + 1 >= PlayerPrefs.GetInt(key)) PlayerPrefs.SetInt(key, buildIndex + 1);

        Invoke(nameof(clearScreen), 6f);
        ShowControls(false);
    }

    // A clear is paid when its screen comes up: restarting before that would lose the payment.
    private protected override bool CanRestart =>
        currentState is GameState.isGamePlay or GameState.isPause or GameState.isGameOver ||
        (currentState == GameState.isLevelClear && !IsInvoking(nameof(clearScreen)));

    private void clearScreen()
    {
        if (BuildIndex != 1) Log.Info("in Ad area clear level ");
        Show(winningText, false);
        Show(levelClearDialogue, true);
        SetText(levelClearTime, levelTime);
        SetText(levelClearScore, Str(Wallet.AddCash(LevelReward())));
    }

    public override void gameOver()
    {
        if (BuildIndex != 1)
        {
            Log.Info("in Ad area Game Over");
            PlayerPrefs.SetInt(StoreKeys.AdGameOver, 1);
        }
        // A failed run is never paid: drop a level-clear payout still waiting for its delay.
        CancelInvoke(nameof(clearScreen));
        currentState = GameState.isGameOver;
        StopEngineCarController();
        if (bgMusic.IsAlive())
        {
            bgMusic.Stop();
            bgMusic.Clip = null;
        }
        ShowControls(false);
        Show(gameOverDialogue, true);
        SetText(gameOverTime, levelTime);
        Wallet.CommitRun();
        SetText(gameOverScore, Str(Wallet.Score));
    }

    /// <summary>The level-clear dialogue's buttons: 2 next level, 1 the same level, 0 main menu.</summary>
    public void levelClearMenu(int action)
    {
        switch (action)
        {
            case 0:
                PlayerPrefs.SetInt(StoreKeys.AdPause, 1);
                LeaveLevel(0);
                break;
            case 1: LeaveLevel(BuildIndex); break;
            case 2: LeaveLevel(BuildIndex + 1); break;
        }
    }

    /// <summary>The loading bar: the empty bar, the truck icon riding on its tip, then the filled part.</summary>
    protected override void OnGUI()
    {
        if (currentState != GameState.isLoading) return;
        float w = Screen.Width, h = Screen.Height;
        if (blackBG is not null) GUI.DrawTexture(new Rect(0f, 0.9f * h, w, 0.1f * h), blackBG);
        if (truck is not null) GUI.DrawTexture(new Rect(Counter / 100f * w, 0.9f * h, 0.1f * w, 0.1f * h), truck);
        if (blueBG is not null) GUI.DrawTexture(LoadingBarRect(Counter, (int)w, (int)h), blueBG);
    }
}
