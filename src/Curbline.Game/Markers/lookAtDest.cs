using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Where the guidance arrow should point on the way to its target: the next stretch of the roads
/// rather than the straight line through the buildings.</summary>
public interface IGuideRoute
{
    /// <summary>The point to head for now on the way to <paramref name="target"/>; false when there is no way.</summary>
    bool TryGetAim(Vector3 target, out Vector3 aim);
}

/// <summary>The guidance arrow: turns towards <see cref="Target"/> (or, with a <see cref="Route"/>, towards the
/// next point on the way there), gradually and level with the ground unless <see cref="smooth"/> is off.</summary>
public class lookAtDest : Behaviour
{
    /// <summary>What the arrow points at; the checkpoint logic moves it on.</summary>
    public Transform? Target;
    public bool smooth = true;
    public float damping = 6f;
    /// <summary>Leads the arrow along the roads; without one it points straight at the target.</summary>
    public IGuideRoute? Route;

    protected override void LateUpdate()
    {
        if (!Target.IsAlive()) return;
        var aim = Target.Position;
        if (Route is not null && Route.TryGetAim(aim, out var next)) aim = next;
        if (!smooth)
        {
            Transform.LookAt(aim, Vec.Up);
            return;
        }
        var d = aim - Transform.Position;
        var flat = new Vector3(d.X, 0f, d.Z);
        // Straight above or below there is no heading to turn to: keep the current one.
        if (flat.LengthSquared() < 1e-10f) return;
        var wanted = Vec.LookRotation(flat, Vec.Up);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, Mathf.Clamp01(Time.DeltaTime * damping));
    }
}
