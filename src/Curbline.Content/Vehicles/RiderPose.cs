using System.Numerics;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>The rider's riding pose, driven by the animator's "speed", "right" and "grounded" parameters:
/// leans the upper body into turns, tucks in at speed and straightens up in the air. Hands and feet are
/// then pinned by the rider's IK targets.</summary>
public sealed class RiderPose : Behaviour, IAnimatorPose
{
    /// <summary>Largest sideways lean of the upper body in degrees at full steer.</summary>
    public float LeanDegrees = 14f;
    /// <summary>Extra forward tuck in degrees at <see cref="TuckSpeed"/> km/h and above.</summary>
    public float TuckDegrees = 16f;
    public float TuckSpeed = 120f;

    private float lean;
    private float tuck;

    public void EvaluatePose(Animator animator, AnimatorRig rig, float deltaTime)
    {
        rig.ResetPose();
        float right = animator.GetFloat("right");
        float speed = animator.GetFloat("speed");
        bool grounded = animator.GetBool("grounded");
        float k = 1f - MathF.Exp(-8f * MathF.Max(0f, deltaTime));
        lean += (Mathf.Clamp(right, -1, 1) * LeanDegrees - lean) * k;
        float targetTuck = grounded ? Mathf.Clamp01(MathF.Abs(speed) / TuckSpeed) * TuckDegrees : -8f;
        tuck += (targetTuck - tuck) * k;
        rig.Pose(rig.Spine, new Vector3(tuck, 0, -lean));
        rig.Pose(rig.Head, new Vector3(-tuck * 0.8f, lean * 0.6f, lean * 0.5f));
    }
}
