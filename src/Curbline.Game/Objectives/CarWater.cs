using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The harbour water of a car level: the player's car entering it ends the run.</summary>
public sealed class CarWater : Behaviour
{
    public BackupGameControllerScript? controller;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Player" && other.AttachedRigidbody?.GameObject.Tag != "Player") return;
        if (!controller.IsAlive() || controller.currentState == BackupGameControllerScript.GameState.isGameOver) return;
        controller.GameOverReason = "You drove into the water.";
        controller.gameOver();
    }
}
