using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A sign shown and hidden by turns: the first pass of the player's vehicle shows it, the second
/// hides it, the third shows it again.</summary>
public class textActivate : Behaviour
{
    public GameObject? text;
    private bool activate;

    protected override void Start() => activate = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        if (text.IsAlive()) text.SetActive(activate);
        activate = !activate;
    }
}
