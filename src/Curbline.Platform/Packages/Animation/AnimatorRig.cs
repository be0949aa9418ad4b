using System.Numerics;

namespace Curbline.Platform;

/// <summary>The bones of a humanoid figure for an <see cref="Animator"/>: hips and spine, and for each limb an
/// upper bone, a lower bone and an end (hand or foot), all child transforms of the character. Any bone may be
/// empty; a limb with a missing bone is left to the pose alone.</summary>
public sealed class AnimatorRig : Component
{
    public Transform? Hips;
    public Transform? Spine;
    public Transform? Head;
    public Transform? LeftUpperArm;
    public Transform? LeftLowerArm;
    public Transform? LeftHand;
    public Transform? RightUpperArm;
    public Transform? RightLowerArm;
    public Transform? RightHand;
    public Transform? LeftUpperLeg;
    public Transform? LeftLowerLeg;
    public Transform? LeftFoot;
    public Transform? RightUpperLeg;
    public Transform? RightLowerLeg;
    public Transform? RightFoot;

    private readonly Dictionary<Transform, (Vector3 Position, Quaternion Rotation)> rest = new();
    private bool restCaptured;

    public IEnumerable<Transform> Bones
    {
        get
        {
            foreach (var b in new[] { Hips, Spine, Head, LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm,
                         RightHand, LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot })
                if (b.IsAlive()) yield return b;
        }
    }

    /// <summary>Knees bend forward of the figure.</summary>
    public Vector3 KneeHint() => Transform.Forward;

    /// <summary>Elbows bend back and out, down a little.</summary>
    public Vector3 ElbowHint() => Vector3.Normalize(-Transform.Forward - 0.5f * Transform.Up);

    /// <summary>Records the bones' local poses as the rest pose (done once, at the first animator frame).</summary>
    public void CaptureRest()
    {
        rest.Clear();
        foreach (var b in Bones) rest[b] = (b.LocalPosition, b.LocalRotation);
        restCaptured = true;
    }

    internal void EnsureRest()
    {
        if (!restCaptured) CaptureRest();
    }

    public Quaternion RestRotation(Transform? bone) =>
        bone is not null && rest.TryGetValue(bone, out var r) ? r.Rotation : bone?.LocalRotation ?? Quaternion.Identity;

    public Vector3 RestPosition(Transform? bone) =>
        bone is not null && rest.TryGetValue(bone, out var r) ? r.Position : bone?.LocalPosition ?? Vector3.Zero;

    /// <summary>Puts every bone back to its rest pose (each frame starts from it, so IK never accumulates).</summary>
    public void ResetPose()
    {
        foreach (var (bone, pose) in rest)
        {
            if (!bone.IsAlive()) continue;
            bone.LocalPosition = pose.Position;
            bone.LocalRotation = pose.Rotation;
        }
    }

    /// <summary>Sets a bone to its rest rotation turned by Euler degrees in its parent's space.</summary>
    public void Pose(Transform? bone, Vector3 eulerDegrees)
    {
        if (!bone.IsAlive()) return;
        bone.LocalRotation = Vec.Euler(eulerDegrees) * RestRotation(bone);
    }
}
