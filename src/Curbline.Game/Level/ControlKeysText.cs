using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The control card's line of keys, written from the player's bindings each time the card shows.</summary>
public sealed class ControlKeysText : Behaviour
{
    public UIText? text;

    /// <summary>The car edition's line: drive, handbrake, and the engine start instead of the reset.</summary>
    public bool carEdition;

    protected override void OnEnable()
    {
        if (text.IsAlive()) text!.Text = ControlBindings.Of(Runtime).CardText(carEdition);
    }
}
