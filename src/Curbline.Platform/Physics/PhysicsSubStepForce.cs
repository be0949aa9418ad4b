namespace Curbline.Platform;

/// <summary>A controller force that must see the body as it is inside the physics step: called once per
/// sub-step (<see cref="PhysicsWorld.Substeps"/> times a fixed step), before the wheels, with the sub-step's
/// length. A stiff spring or damper evaluated once per fixed step acts for a whole step on a stale state and
/// overshoots on a light body; evaluated here it acts on the current one. Read the body through
/// <see cref="Rigidbody.AngularVelocity"/>, <see cref="Rigidbody.Velocity"/> and
/// <see cref="Rigidbody.SimulatedRotation"/>, and push with impulses (<see cref="ForceMode.Impulse"/>), which
/// take effect at once.</summary>
public interface IPhysicsSubStepForce
{
    void ApplySubStep(float h);
}

public sealed partial class PhysicsWorld
{
    private readonly List<IPhysicsSubStepForce> subStepForces = new();

    /// <summary>Calls <paramref name="force"/> in every sub-step until it is removed.</summary>
    public void AddSubStepForce(IPhysicsSubStepForce force)
    {
        if (!subStepForces.Contains(force)) subStepForces.Add(force);
    }

    public void RemoveSubStepForce(IPhysicsSubStepForce force) => subStepForces.Remove(force);

    private void ApplySubStepForces(float h)
    {
        for (int i = 0; i < subStepForces.Count; i++)
        {
            var f = subStepForces[i];
            try { f.ApplySubStep(h); }
            catch (Exception e)
            {
                // A failing force is dropped rather than failing every sub-step of every step.
                Log.Error($"Sub-step force {f.GetType().Name} failed and was removed: {e.Message}");
                subStepForces.RemoveAt(i--);
            }
        }
    }
}
