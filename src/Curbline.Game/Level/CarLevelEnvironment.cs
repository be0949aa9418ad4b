using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Loads the shared city into a car level: the car level controller does not load it itself.</summary>
public sealed class CarLevelEnvironment : Behaviour
{
    protected override void Awake() => SceneManager.LoadScene("Environment", LoadSceneMode.Additive);
}
