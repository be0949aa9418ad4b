/*
 * Switches on the brake lights when a collider tagged "Opponent" enters the trigger, then relies
 * on a delayed call to switch the whole array off.
 */
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Flashes an opponent car's brake lights for one second each time an opponent passes.</summary>
public class OpponentAnimationTrigger : Behaviour
{
    public const float LightTime = 1f;

    public GameObject[] brakeLight = [];

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Opponent") return;
        foreach (var light in brakeLight ?? [])
        {
            if (light.IsAlive()) light.SetActive(true);
            Log.Info("On break light of opponent");
            // Requested inside the loop, so a null or empty array schedules nothing.
            Invoke(nameof(OffLight), LightTime);
        }
    }

    private void OffLight()
    {
        // Liveness is checked again because a light may be destroyed during the delay.
        foreach (var light in brakeLight ?? [])
            if (light.IsAlive()) light.SetActive(false);
    }
}
