using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Which tween a <see cref="TriggerTween"/> starts.</summary>
public enum TypeOfTween
{
    TweenAnim = 0,
    TweenPath = 1,
}

/// <summary>Starts a tween animation or a tween path when the player's vehicle arrives.</summary>
public class TriggerTween : Behaviour
{
    public TypeOfTween _thisType;
    public TweenAnimation? _animation;
    public TweenPath? _path;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        switch (_thisType)
        {
            case TypeOfTween.TweenPath:
                if (_path.IsAlive()) _path.PlayForward();
                break;
            case TypeOfTween.TweenAnim:
                if (_animation.IsAlive()) _animation.PlayForward();
                break;
        }
    }
}
