using Curbline.Platform;

namespace Curbline.Game;

// The progress bar drawn while the next scene loads.
public partial class GameControllerScript
{
    protected override void OnGUI()
    {
        if (currentState != GameState.isLoading || blueBG is null) return;
        GUI.DrawTexture(LoadingBarRect(Counter, Screen.Width, Screen.Height), blueBG);
    }
}
