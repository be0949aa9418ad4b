using System.Collections;
using Curbline.Platform;

namespace Curbline.Game;

// Leaving the level: the background scene load and the progress bar drawn while it runs.
public partial class GameControllerScript
{
    /// <summary>How far the loading bar advances in one frame from <paramref name="value"/> (0 to 100): fast
    /// at first, then ever slower, so that a long load never looks finished.</summary>
    internal static float LoadingStep(float value) => value switch
    {
        < 60f => 0.5f,
        < 80f => 0.05f,
        < 100f => 0.01f,
        _ => 0f,
    };

    /// <summary>The filled part of the loading bar along the bottom tenth of the screen.</summary>
    internal static Rect LoadingBarRect(float value, int screenWidth, int screenHeight) =>
        new(0f, 0.9f * screenHeight, value / 100f * screenWidth, 0.1f * screenHeight);

    private void LeaveLevel(int buildIndex)
    {
        // A missing scene (the next-level button on the last level) would leave the player on the loading
        // screen for good: go back to the menu instead.
        if (buildIndex != 0 && !GameRuntime.Current.Scenes.Contains(buildIndex))
        {
            Log.Warning($"Scene {buildIndex} does not exist: loading the main menu instead.");
            buildIndex = 0;
        }
        currentState = GameState.isLoading;
        loadingProgress = SceneManager.LoadSceneAsync(buildIndex);
        StartCoroutine(LoadingRoutine());
    }

    private IEnumerator LoadingRoutine()
    {
        Show(loadingBG, true);
        while (true)
        {
            if (loadingProgress is null || loadingProgress.IsDone)
            {
                counter = 100f;
                yield break;
            }
            counter += LoadingStep(counter);
            yield return null;
        }
    }

    protected override void OnGUI()
    {
        if (currentState != GameState.isLoading || blueBG is null) return;
        GUI.DrawTexture(LoadingBarRect(counter, Screen.Width, Screen.Height), blueBG);
    }
}
