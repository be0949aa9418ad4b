using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A shadow that follows a point of the player's vehicle or trailer.</summary>
public class FollowScript : Behaviour
{
    /// <summary>The point followed; empty leaves the shadow where it is.</summary>
    public Transform? followTransform;

    /// <summary>Attaches the shadow to <paramref name="toFollow"/>; <paramref name="isTrailer"/> marks the trailer shadow.</summary>
    public void followObject(Transform toFollow, bool isTrailer)
    {
        _ = isTrailer;
        followTransform = toFollow;
    }
}
