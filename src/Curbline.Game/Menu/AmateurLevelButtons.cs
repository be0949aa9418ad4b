using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Opens the car edition's level buttons by amateur progress: a level opens once
/// "LevelsClearedAmature" has reached its build index (the level before it was cleared). Runs once per menu load.</summary>
public sealed class AmateurLevelButtons : Behaviour
{
    public UIButton[] Buttons = [];
    public int[] BuildIndices = [];

    protected override void Start()
    {
        int reached = PlayerPrefs.GetInt(StoreKeys.LevelsClearedAmature);
        for (int i = 0; i < Buttons.Length && i < BuildIndices.Length; i++)
            if (Buttons[i].IsAlive()) Buttons[i].Interactable = BuildIndices[i] <= Math.Max(1, reached);
    }
}
