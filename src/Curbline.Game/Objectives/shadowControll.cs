using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Switches the vehicle's shadows on while this object is inside a city-road volume and off when it
/// leaves one. The scenes whose vehicles pull no trailer (build indices 1, 2, 5, 7 and 9) leave the trailer
/// shadow alone. Inert until the shadows have been looked up, 2 seconds after start.</summary>
public class shadowControll : Behaviour
{
    public const float LookupDelay = 2f;

    private GameObject? truckShadow;
    private GameObject? trailerShadow;
    private bool activateTrigger;

    protected override void Start()
    {
        activateTrigger = false;
        Invoke(nameof(assignShadowObjects), LookupDelay);
    }

    private static bool HandlesTrailer => SceneManager.GetActiveScene().BuildIndex is not (1 or 2 or 5 or 7 or 9);

    private void assignShadowObjects()
    {
        truckShadow = GameObject.FindWithTag("truckShadow");
        if (HandlesTrailer) trailerShadow = GameObject.FindWithTag("trailerShadow");
        activateTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "cityRoad" || !activateTrigger) return;
        SetShadows(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != "cityRoad" || !activateTrigger) return;
        SetShadows(false);
    }

    private void SetShadows(bool on)
    {
        if (truckShadow.IsAlive()) truckShadow.SetActive(on);
        if (HandlesTrailer && trailerShadow.IsAlive()) trailerShadow.SetActive(on);
    }
}
