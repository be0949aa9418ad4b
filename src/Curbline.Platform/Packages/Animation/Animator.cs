using System.Numerics;

namespace Curbline.Platform;

public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

/// <summary>Poses an <see cref="AnimatorRig"/> from parameters each frame. Components on the animator's
/// object that implement it set bone rotations from the parameters before the IK pass.</summary>
public interface IAnimatorPose
{
    void EvaluatePose(Animator animator, AnimatorRig rig, float deltaTime);
}

/// <summary>Animates a rigged character: float, int and bool parameters feed the pose components on its object
/// (<see cref="IAnimatorPose"/>); then the IK pass (<c>OnAnimatorIK(0)</c>) runs on the components of its
/// object, and the hands and feet are pulled to their IK goals by a two-bone solver.</summary>
public sealed class Animator : Behaviour
{
    private struct Goal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Goal[] goals = new Goal[4];
    private readonly List<Component> scratch = new();
    private bool inIKPass;

    /// <summary>The bones to pose; found on this object or its children when empty.</summary>
    public AnimatorRig? Rig;
    /// <summary>Playback speed of the parameter pose (its smoothing).</summary>
    public float Speed = 1f;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetFloat(string name, float value) => floats[name] = float.IsFinite(value) ? value : 0f;
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;
    public void SetInteger(string name, int value) => ints[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetBool(string name, bool value) => bools[name] = value;

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => goals[(int)goal].Position = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => goals[(int)goal].Rotation = rotation;
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].PositionWeight = Mathf.Clamp01(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].RotationWeight = Mathf.Clamp01(weight);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => goals[(int)goal].Position;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => goals[(int)goal].Rotation;
    public float GetIKPositionWeight(AvatarIKGoal goal) => goals[(int)goal].PositionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => goals[(int)goal].RotationWeight;

    /// <summary>True while the IK pass callbacks run.</summary>
    public bool InIKPass => inIKPass;

    protected internal override void Awake()
    {
        for (int i = 0; i < goals.Length; i++) goals[i].Rotation = Quaternion.Identity;
    }

    protected internal override void OnEnable() => AnimationSystem.Of(Runtime).Add(this);
    protected internal override void OnDisable() => AnimationSystem.Of(Runtime).Remove(this);
    protected internal override void OnDestroy() => AnimationSystem.Of(Runtime).Remove(this);

    /// <summary>Runs one animator frame at once (the engine does this after the after-update steps).</summary>
    public void Evaluate(float deltaTime)
    {
        var rig = Rig.IsAlive() ? Rig : (Rig = GetComponent<AnimatorRig>() ?? GetComponentInChildren<AnimatorRig>());
        if (rig is not null)
        {
            rig.EnsureRest();
            scratch.Clear();
            scratch.AddRange(GameObject.AllComponents);
            bool posed = false;
            foreach (var c in scratch)
            {
                if (c is IAnimatorPose p && c.Enabled)
                {
                    p.EvaluatePose(this, rig, deltaTime * Speed);
                    posed = true;
                }
            }
            if (!posed) rig.ResetPose();
        }

        // Goals start each pass on the animated pose, so a goal whose weight is up but whose position nobody
        // sets this frame follows the animation instead of a stale position.
        if (rig is not null)
        {
            StartGoal(AvatarIKGoal.LeftFoot, rig.LeftFoot);
            StartGoal(AvatarIKGoal.RightFoot, rig.RightFoot);
            StartGoal(AvatarIKGoal.LeftHand, rig.LeftHand);
            StartGoal(AvatarIKGoal.RightHand, rig.RightHand);
        }

        inIKPass = true;
        try
        {
            scratch.Clear();
            scratch.AddRange(GameObject.AllComponents);
            foreach (var c in scratch)
            {
                if (c == this || !c.IsAlive() || !c.Enabled) continue;
                try { c.OnAnimatorIK(0); }
                catch (Exception e) { Runtime.LogException(e, c); }
            }
        }
        finally { inIKPass = false; }

        if (rig is null) return;
        Solve(rig.LeftUpperLeg, rig.LeftLowerLeg, rig.LeftFoot, AvatarIKGoal.LeftFoot, rig.KneeHint());
        Solve(rig.RightUpperLeg, rig.RightLowerLeg, rig.RightFoot, AvatarIKGoal.RightFoot, rig.KneeHint());
        Solve(rig.LeftUpperArm, rig.LeftLowerArm, rig.LeftHand, AvatarIKGoal.LeftHand, rig.ElbowHint());
        Solve(rig.RightUpperArm, rig.RightLowerArm, rig.RightHand, AvatarIKGoal.RightHand, rig.ElbowHint());
    }

    private void StartGoal(AvatarIKGoal which, Transform? end)
    {
        if (!end.IsAlive()) return;
        goals[(int)which].Position = end.Position;
        goals[(int)which].Rotation = end.Rotation;
    }

    private void Solve(Transform? upper, Transform? lower, Transform? end, AvatarIKGoal which, Vector3 hint)
    {
        if (!upper.IsAlive() || !lower.IsAlive() || !end.IsAlive()) return;
        ref var g = ref goals[(int)which];
        if (g.PositionWeight > 0f)
        {
            var target = Vector3.Lerp(end.Position, g.Position, g.PositionWeight);
            TwoBoneIK.Solve(upper, lower, end, target, hint);
        }
        if (g.RotationWeight > 0f)
            end.Rotation = Quaternion.Slerp(end.Rotation, g.Rotation, g.RotationWeight);
    }
}
