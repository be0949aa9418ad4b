using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Hangs high above the player and looks down on it, following the player's heading five times a
/// second.</summary>
public class ProjectorScript : Behaviour
{
    /// <summary>Height above the player at the moment the projector is attached.</summary>
    public const float Height = 250f;

    private Transform? targetTransform;

    /// <summary>Attaches the projector to <paramref name="playerTransform"/>; bound in the level data.</summary>
    public void followPlayer(Transform playerTransform)
    {
        targetTransform = playerTransform;
        Transform.Position = playerTransform.Position + new Vector3(0f, Height, 0f);
        Transform.EulerAngles = playerTransform.EulerAngles;
        InvokeRepeating(nameof(followPlayer), 0f, 0.2f);
    }

    private void followPlayer()
    {
        if (!targetTransform.IsAlive()) return;
        var p = targetTransform.Position;
        Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
        var e = targetTransform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X + 180f, e.Y, e.Z);
    }
}
