using System.Numerics;

namespace Curbline.Platform;

/// <summary>Rigid body interpolation: physics steps at 50 Hz while the window draws at its own rate, so a frame
/// sees zero, one or two steps and a body that jumps step by step judders. While a presenter draws, bodies set
/// to <see cref="RigidbodyInterpolation.Interpolate"/> show the pose between their latest two steps, by the
/// fraction of a step that the frame's time has run past the latest one. The world keeps the true pose: before
/// a frame's fixed steps the transforms get it back, so physics steps and fixed-step code never see the shown one.</summary>
public sealed partial class PhysicsWorld
{
    // Taken after teleports are placed, so a teleported body starts its interpolation where it landed.
    private void KeepPreviousPoses()
    {
        foreach (var rec in rigidBodies)
        {
            if (!rec.IsDynamic || rec.Rigidbody!.Interpolation != RigidbodyInterpolation.Interpolate) continue;
            rec.PreviousPosition = rec.J.Position;
            rec.PreviousOrientation = rec.J.Orientation;
            rec.PreviousStep = StepCount;
        }
    }

    void IRuntimeSystem.BeforeFixedSteps()
    {
        foreach (var rec in rigidBodies)
        {
            if (!rec.ShowsInterpolated) continue;
            rec.ShowsInterpolated = false;
            var t = rec.Frame;
            if (t.Version != rec.Version) continue; // game code moved it since: that move is a teleport
            t.RestoreLocalPose(rec.StepLocalPosition, rec.StepLocalRotation);
            rec.Version = t.Version;
        }
    }

    /// <summary>Whether a drawn run shows interpolated poses. Game code between steps sees them, so a replay
    /// of a ride recorded without a window turns this off to step exactly as that ride did.</summary>
    public bool InterpolateWhenDrawn { get; set; } = true;

    void IRuntimeSystem.AfterFixedSteps()
    {
        // Headless runs keep the step poses; a paused frame leaves the shown poses where they are.
        if (runtime.Presenter is null || !InterpolateWhenDrawn || runtime.Time.FrameDeltaTime <= 0f) return;
        float alpha = runtime.Time.FixedInterpolationAlpha;
        long latest = StepCount - 1;
        foreach (var rec in rigidBodies)
        {
            var rb = rec.Rigidbody!;
            if (rb.Interpolation != RigidbodyInterpolation.Interpolate || !rec.IsDynamic) continue;
            if (rec.PreviousStep != latest || !rec.J.IsActive) continue;
            var t = rec.Frame;
            if (t.Version != rec.Version) continue;
            if (!rec.ShowsInterpolated)
            {
                // The step's pose exactly as the transform holds it, for Rigidbody.Position and Rotation.
                rec.StepOrigin = t.Position;
                rec.StepRotation = t.Rotation;
                rec.StepLocalPosition = t.LocalPosition;
                rec.StepLocalRotation = t.LocalRotation;
            }
            // Between the centres of mass, so a turning body's origin swings round its centre as it does in the step.
            var rot = Quaternion.Slerp(rec.PreviousOrientation, rec.Orientation, alpha);
            var com = Vector3.Lerp(rec.PreviousPosition, rec.J.Position, alpha);
            t.SetPositionAndRotation(com - Vector3.Transform(rec.CenterOfMass, rot), rot);
            rec.Version = t.Version;
            rec.ShowsInterpolated = true;
        }
    }
}
