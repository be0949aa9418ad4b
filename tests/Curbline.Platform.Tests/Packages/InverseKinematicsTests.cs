/*
 * Checks that a rider's limbs are pulled to goals set during the animator's IK pass, and that the
 * pose answers to animator parameters. Rider builds the figure, a Behaviour such as Pinner or
 * WeightsOnly is added to its root and writes goals from OnAnimatorIK, and stepping the runtime
 * runs that pass. The tests then read the bones back through AnimatorRig, comparing world
 * positions. One test calls TwoBoneIK.Solve directly and needs no step.
 */
using System.Numerics;
using Curbline.Platform;

namespace Curbline.Platform.Tests.Packages;

public class InverseKinematicsTests
{
    /// <summary>Calls the IK goals of the rider from the IK pass, as the game's rider component does.</summary>
    public sealed class Pinner : Behaviour
    {
        public Vector3 Hand;
        public Vector3 Foot;
        public int Calls;
        /// <summary>
        /// Starts at -1, so a check for layer 0 fails if the callback never ran.
        /// </summary>
        public int Layer = -1;

        protected internal override void OnAnimatorIK(int layerIndex)
        {
            Calls++;
            Layer = layerIndex;
            var a = GetComponent<Animator>()!;
            // Position and rotation have separate weights: the hand is pinned in both, while the
            // foot gets a position only.
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1);
            a.SetIKPosition(AvatarIKGoal.RightHand, Hand);
            a.SetIKRotationWeight(AvatarIKGoal.RightHand, 1);
            a.SetIKRotation(AvatarIKGoal.RightHand, Vec.Euler(0, 90, 0));
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1);
            a.SetIKPosition(AvatarIKGoal.LeftFoot, Foot);
        }
    }

    private static (GameObject Root, AnimatorRig Rig) Rider(TestRuntime t)
    {
        // RiderRig.Build is handed no runtime, so this test's own has to be current before the
        // call.
        t.Runtime.MakeCurrent();
        var root = RiderRig.Build(null);
        // With the root lifted by 1, a goal at y 1.9 is 0.9 above it.
        root.Transform.Position = new Vector3(0, 1, 0);
        return (root, root.GetComponent<AnimatorRig>()!);
    }

    public static IEnumerable<object[]> Reachable => new[]
    {
        new object[] { new Vector3(0.2f, 1.9f, 0.45f) },
        new object[] { new Vector3(0.5f, 1.4f, 0.2f) },
        new object[] { new Vector3(0.3f, 1.3f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Reachable))]
    public void Hand_reaches_a_goal_in_reach_within_a_centimetre(Vector3 goal)
    {
        using var t = new TestRuntime();
        var (root, rig) = Rider(t);
        var pin = root.AddComponent<Pinner>();
        pin.Hand = goal;
        // Pinner gives the left foot a full-weight goal whatever the test is about. Pinning it
        // where it already stands keeps the leg still; left unset, the goal would be the world
        // origin.
        pin.Foot = rig.LeftFoot!.Position;
        t.Step(2);
        Assert.True(Vector3.Distance(rig.RightHand!.Position, goal) < 0.01f,
            $"hand at {rig.RightHand.Position}, goal {goal}");
        // The dot of two unit quaternions is the cosine of half the angle between them, so 0.999
        // allows about 5 degrees of error.
        Assert.True(Quaternion.Dot(rig.RightHand.Rotation, Vec.Euler(0, 90, 0)) > 0.999f);
        Assert.Equal(0, pin.Layer);
    }

    [Fact]
    public void Goal_out_of_reach_stretches_the_limb_straight_towards_it()
    {
        using var t = new TestRuntime();
        var (root, rig) = Rider(t);
        var pin = root.AddComponent<Pinner>();
        var shoulder = rig.RightUpperArm!;
        t.Step(1);
        // The direction is normalized before scaling, so the goal is 5 units from the shoulder,
        // well past the arm's length.
        pin.Hand = shoulder.Position + Vector3.Normalize(new Vector3(1, 0.2f, 1)) * 5f;
        pin.Foot = rig.LeftFoot!.Position;
        t.Step(1);
        // Read again because the step may have moved the shoulder; length and direction are both
        // measured from where it stands now.
        var s = shoulder.Position;
        var hand = rig.RightHand!.Position;
        // The hand can be this far from the shoulder only when the two bones lie in one line.
        float reach = RiderRig.UpperArm + RiderRig.LowerArm;
        Assert.Equal(reach, Vector3.Distance(s, hand), 2);
        var toGoal = Vector3.Normalize(pin.Hand - s);
        Assert.True(Vector3.Dot(Vector3.Normalize(hand - s), toGoal) > 0.999f);
    }

    [Fact]
    public void Solver_keeps_bone_lengths_and_bends_the_knee_forward()
    {
        using var t = new TestRuntime();
        var (_, rig) = Rider(t);
        var hip = rig.LeftUpperLeg!;
        var target = hip.Position + new Vector3(0, -0.6f, 0.1f);
        Assert.True(TwoBoneIK.Solve(hip, rig.LeftLowerLeg!, rig.LeftFoot!, target, Vec.Forward));
        Assert.True(Vector3.Distance(rig.LeftFoot!.Position, target) < 0.01f);
        // An unchanged thigh length shows that the solver turned the bone and did not just shift
        // the knee to make the foot fit.
        Assert.Equal(RiderRig.UpperLeg, Vector3.Distance(hip.Position, rig.LeftLowerLeg!.Position), 3);
        Assert.True(rig.LeftLowerLeg.Position.Z > hip.Position.Z, "knee bends forward");
    }

    [Fact]
    public void Zero_weight_leaves_the_pose_and_the_pass_stops_with_the_animator()
    {
        using var t = new TestRuntime();
        var (root, rig) = Rider(t);
        var pin = root.AddComponent<Pinner>();
        pin.Hand = new Vector3(0.3f, 1.3f, 0.5f);
        var animator = root.GetComponent<Animator>()!;
        t.Step(1);
        Assert.Equal(1, pin.Calls);
        animator.Enabled = false;
        // Three steps with the animator off must leave the count at 1.
        t.Step(3);
        Assert.Equal(1, pin.Calls);
        animator.Enabled = true;
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0);
        // Pinner would raise the weight back to 1 in the next pass, so it is switched off before
        // the step. The hand must then stay clear of the goal set earlier.
        root.GetComponent<Pinner>()!.Enabled = false;
        t.Step(1);
        Assert.True(Vector3.Distance(rig.RightHand!.Position, pin.Hand) > 0.05f);
    }

    /// <summary>Raises every weight but sets no goal position, as the rider does for the left foot when slow.</summary>
    public sealed class WeightsOnly : Behaviour
    {
        protected internal override void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1);
            a.SetIKRotationWeight(AvatarIKGoal.LeftFoot, 1);
        }
    }

    [Fact]
    public void A_weighted_goal_without_a_position_this_frame_follows_the_animation()
    {
        using var t = new TestRuntime();
        var (root, rig) = Rider(t);
        var animator = root.GetComponent<Animator>()!;
        animator.SetBool("grounded", true);
        animator.SetFloat("speed", 100f);
        var pin = root.AddComponent<Pinner>();
        pin.Hand = rig.RightHand!.Position;
        pin.Foot = new Vector3(0.5f, 0.6f, 0.6f);
        t.Step(2);
        // Up to here the foot was pinned at y 0.6. WeightsOnly now keeps its weight at 1 but gives
        // no position, so a goal remembered from the earlier frames would hold the foot up there
        // and break the 0.3 limit below.
        pin.Enabled = false;
        root.AddComponent<WeightsOnly>();
        animator.SetFloat("speed", 0f);
        t.Step(60);
        // Slow: the pose puts the left foot down, far below the old pinned point.
        Assert.True(rig.LeftFoot!.Position.Y < 0.3f, $"foot at {rig.LeftFoot.Position}");
    }

    [Fact]
    public void Rider_parameters_move_the_pose()
    {
        using var t = new TestRuntime();
        var (root, rig) = Rider(t);
        var animator = root.GetComponent<Animator>()!;
        animator.SetBool("grounded", true);

        animator.SetFloat("speed", 0f);
        // Sixty steps after each parameter change give the pose time to settle before it is read.
        t.Step(60);
        float headSlow = rig.Head!.Position.Z;
        float footSlow = rig.LeftFoot!.Position.Y;
        float rightFootSlow = rig.RightFoot!.Position.Y;

        animator.SetFloat("speed", 120f);
        t.Step(60);
        Assert.True(rig.Head.Position.Z > headSlow + 0.05f, "tucks in at speed");
        Assert.True(rig.LeftFoot.Position.Y > footSlow + 0.1f, "left foot comes up off the road");
        // The right foot is the control: speed must leave its height alone, to two decimals, while
        // the left one rises.
        Assert.Equal(rightFootSlow, rig.RightFoot.Position.Y, 2);

        animator.SetFloat("right", 1f);
        t.Step(60);
        Assert.True(rig.Head.Position.X > 0.05f, "leans right");
        animator.SetFloat("right", -1f);
        t.Step(60);
        Assert.True(rig.Head.Position.X < -0.05f, "leans left");
    }
}
