using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Water: the player's vehicle entering it ends the run.</summary>
public class waterDestroy : Behaviour
{
    public GameControllerScript? s;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        if (s.IsAlive()) s!.GameOverReason = "You rode into the water.";
        s?.gameOver();
    }
}
