using System.Numerics;

namespace Curbline.Platform.Tests.PhysicsTests;

/// <summary>A copy made ahead (<see cref="PreparedCopy"/>) joins the physics world at its placing exactly as a copy
/// made at that moment would: same fall, same landing, same contacts. Jitter orders its bodies by when they were
/// made and the copy's body is made with the copy, so the scene's bodies are in the world first, as a level's are
/// by the time its traffic is made.</summary>
public class PreparedBodyTests
{
    private static (Vector3 Position, Quaternion Rotation, int Enters, int Exits) Drop(bool madeAhead)
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t);
        PhysicsScene.Box(t, new Vector3(0.6f, 0.5f, 0f), name: "Resting");
        var template = GameObject.CreateTemplate("Crate");
        template.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 2f);
        template.AddComponent<Rigidbody>().Mass = 3f;
        template.AddComponent<ContactLog>();
        t.Steps(1);
        var prepared = madeAhead ? PreparedCopy.Make(template) : null;
        t.Steps(10);

        var pose = (new Vector3(0.2f, 2.5f, 0.1f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f));
        var crate = prepared?.Place(pose.Item1, pose.Item2) ?? GameObject.Instantiate(template, pose.Item1, pose.Item2);
        t.Steps(150);
        var log = crate.GetComponent<ContactLog>()!;
        return (crate.Transform.Position, crate.Transform.Rotation, log.CollisionEnters, log.CollisionExits);
    }

    [Fact]
    public void A_body_copied_ahead_falls_and_lands_as_one_copied_when_it_is_placed()
    {
        var made = Drop(madeAhead: false);
        var ahead = Drop(madeAhead: true);
        Assert.True(made.Enters > 0, "the crate lands on something");
        Assert.True(made.Position.Y < 2f, $"the crate fell: {made.Position}");
        Assert.Equal(made, ahead);
    }
}
