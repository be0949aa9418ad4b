using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A single-use checkpoint outside any chain: it goes away when the player's vehicle passes it.</summary>
public class CheckPointsManager : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == "Player") GameObject.SetActive(false);
    }
}
