using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The guidance arrow: turns towards <see cref="Target"/>, gradually and level with the ground
/// unless <see cref="smooth"/> is off.</summary>
public class lookAtDest : Behaviour
{
    /// <summary>What the arrow points at; the checkpoint logic moves it on.</summary>
    public Transform? Target;
    public bool smooth = true;
    public float damping = 6f;

    protected override void LateUpdate()
    {
        if (!Target.IsAlive()) return;
        if (!smooth)
        {
            Transform.LookAt(Target.Position, Vec.Up);
            return;
        }
        var d = Target.Position - Transform.Position;
        var flat = new Vector3(d.X, 0f, d.Z);
        // Straight above or below there is no heading to turn to: keep the current one.
        if (flat.LengthSquared() < 1e-10f) return;
        var wanted = Vec.LookRotation(flat, Vec.Up);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, Mathf.Clamp01(Time.DeltaTime * damping));
    }
}
