using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Starts the slow up-and-down bobbing clip of an arrow or a sign.</summary>
internal static class UpDownAnimation
{
    public const string ClipName = "UpDownAnim";
    public const float Speed = 0.25f;

    public static void Play(Component owner)
    {
        var anim = owner.GetComponent<Animation>();
        if (anim is null || anim.GetClip(ClipName) is null)
        {
            Log.Warning($"'{owner.Name}' has no animation clip \"{ClipName}\": it does not bob.");
            return;
        }
        anim.Play(ClipName);
        anim[ClipName].Speed = Speed;
    }
}

/// <summary>Bobs a guidance arrow up and down.</summary>
public class PlayArrowAnimation : Behaviour
{
    protected override void Start() => UpDownAnimation.Play(this);
}

/// <summary>Bobs a parking sign up and down.</summary>
public class PlayParkAnimation : Behaviour
{
    protected override void Start() => UpDownAnimation.Play(this);
}
