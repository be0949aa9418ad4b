using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The line on the game-over dialogue that says why the run ended: the controller's
/// <see cref="LevelControllerBase.GameOverReason"/> when one was given, else the text the label was built with.</summary>
public sealed class GameOverReasonLabel : Behaviour
{
    public LevelControllerBase? controller;
    public UIText? text;
    private string? fallback;

    protected override void LateUpdate()
    {
        if (!controller.IsAlive() || !text.IsAlive()) return;
        fallback ??= text!.Text;
        string reason = controller!.GameOverReason;
        string wanted = reason.Length > 0 ? reason : fallback;
        if (text!.Text != wanted) text.Text = wanted;
    }
}
