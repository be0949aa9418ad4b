using System.Numerics;

namespace Curbline.Platform;

/// <summary>A stand-in rider figure: a jointed skeleton (hips, spine, head, arms, legs) with an
/// <see cref="AnimatorRig"/>, an <see cref="Animator"/> and a <see cref="RiderPose"/> on its root. The root sits
/// at the seat; the figure faces +Z.</summary>
public static class RiderRig
{
    public const float UpperArm = 0.30f, LowerArm = 0.28f, UpperLeg = 0.45f, LowerLeg = 0.45f;

    /// <summary>Builds the figure under <paramref name="parent"/>. <paramref name="dress"/>, when given, is
    /// called for each bone with the bone and its length so the caller can hang meshes or colliders on it.</summary>
    public static GameObject Build(Transform? parent, string name = "Rider", Action<Transform, string, float>? dress = null)
    {
        var root = new GameObject(name, parent);
        var rig = root.AddComponent<AnimatorRig>();

        Transform Bone(string bone, Transform under, Vector3 local, float length)
        {
            var t = new GameObject(bone, under).Transform;
            t.LocalPosition = local;
            dress?.Invoke(t, bone, length);
            return t;
        }

        rig.Hips = Bone("Hips", root.Transform, Vector3.Zero, 0.15f);
        rig.Spine = Bone("Spine", rig.Hips, new Vector3(0, 0.1f, 0), 0.5f);
        rig.Head = Bone("Head", rig.Spine, new Vector3(0, 0.6f, 0), 0.22f);
        foreach (var side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "Left" : "Right";
            var ua = Bone(s + "UpperArm", rig.Spine, new Vector3(0.2f * side, 0.48f, 0), UpperArm);
            var la = Bone(s + "LowerArm", ua, new Vector3(0, -UpperArm, 0), LowerArm);
            var hand = Bone(s + "Hand", la, new Vector3(0, -LowerArm, 0), 0.08f);
            var ul = Bone(s + "UpperLeg", rig.Hips, new Vector3(0.11f * side, -0.05f, 0), UpperLeg);
            var ll = Bone(s + "LowerLeg", ul, new Vector3(0, -UpperLeg, 0), LowerLeg);
            var foot = Bone(s + "Foot", ll, new Vector3(0, -LowerLeg, 0), 0.12f);
            if (side < 0)
            {
                rig.LeftUpperArm = ua; rig.LeftLowerArm = la; rig.LeftHand = hand;
                rig.LeftUpperLeg = ul; rig.LeftLowerLeg = ll; rig.LeftFoot = foot;
            }
            else
            {
                rig.RightUpperArm = ua; rig.RightLowerArm = la; rig.RightHand = hand;
                rig.RightUpperLeg = ul; rig.RightLowerLeg = ll; rig.RightFoot = foot;
            }
        }
        var animator = root.AddComponent<Animator>();
        animator.Rig = rig;
        root.AddComponent<RiderPose>();
        return root;
    }
}

/// <summary>The seated riding pose of an <see cref="AnimatorRig"/> from the animator's parameters:
/// "speed" (km/h) tucks the rider in, "right" (-1..1) leans the body into the turn, and below
/// <see cref="FootDownSpeed"/> (or with "grounded" false) the left leg comes down to the road or hangs.</summary>
public sealed class RiderPose : Behaviour, IAnimatorPose
{
    public float FootDownSpeed = 30f;
    /// <summary>Speed (km/h) of the full tuck.</summary>
    public float TuckSpeed = 120f;
    /// <summary>Degrees of body lean at "right" = ±1.</summary>
    public float LeanAngle = 20f;
    /// <summary>How quickly the pose follows the parameters, per second.</summary>
    public float Response = 8f;

    private float tuck, lean, footDown, air;
    private bool primed;

    /// <summary>Current blend values, for tests and tools: tuck 0..1, lean -1..1, left foot down 0..1, airborne 0..1.</summary>
    public (float Tuck, float Lean, float FootDown, float Air) Blend => (tuck, lean, footDown, air);

    public void EvaluatePose(Animator animator, AnimatorRig rig, float deltaTime)
    {
        float speed = animator.GetFloat("speed");
        float right = Mathf.Clamp(animator.GetFloat("right"), -1f, 1f);
        bool grounded = animator.GetBool("grounded");
        float wantTuck = Mathf.Clamp01(MathF.Abs(speed) / MathF.Max(1f, TuckSpeed));
        float wantFoot = grounded ? Mathf.Clamp01(1f - MathF.Abs(speed) / MathF.Max(1f, FootDownSpeed)) : 0f;
        float wantAir = grounded ? 0f : 1f;
        float k = primed ? 1f - MathF.Exp(-Response * MathF.Max(0f, deltaTime)) : 1f;
        primed = true;
        tuck += (wantTuck - tuck) * k;
        lean += (right - lean) * k;
        footDown += (wantFoot - footDown) * k;
        air += (wantAir - air) * k;

        rig.ResetPose();
        // Positive X tips a bone's far end forward; negative Z leans to the right.
        rig.Pose(rig.Hips, new Vector3(0, 0, -lean * LeanAngle));
        rig.Pose(rig.Spine, new Vector3(15f + 30f * tuck, 0, -lean * LeanAngle * 0.4f));
        rig.Pose(rig.Head, new Vector3(-10f - 25f * tuck, 0, lean * LeanAngle * 0.5f));
        var upperArm = new Vector3(-(55f + 15f * tuck), 0, 0);
        var lowerArm = new Vector3(-(25f + 10f * tuck), 0, 0);
        rig.Pose(rig.LeftUpperArm, upperArm);
        rig.Pose(rig.LeftLowerArm, lowerArm);
        rig.Pose(rig.RightUpperArm, upperArm);
        rig.Pose(rig.RightLowerArm, lowerArm);
        // Seated legs: thighs forward, shins down to the pegs; in the air they straighten a little.
        float thigh = -75f + 20f * air;
        float knee = 95f - 30f * air;
        rig.Pose(rig.RightUpperLeg, new Vector3(thigh, 0, 0));
        rig.Pose(rig.RightLowerLeg, new Vector3(knee, 0, 0));
        rig.Pose(rig.LeftUpperLeg, new Vector3(Mathf.LerpUnclamped(thigh, -15f, footDown), 0, -10f * footDown));
        rig.Pose(rig.LeftLowerLeg, new Vector3(Mathf.LerpUnclamped(knee, 10f, footDown), 0, 0));
    }
}
