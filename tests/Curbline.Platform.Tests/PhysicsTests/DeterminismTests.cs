using System.Numerics;

namespace Curbline.Platform.Tests.PhysicsTests;

/// <summary>Jitter meets a step's new pairs in the order of its pair table, which hashes the tree's proxy ids
/// with a seed drawn per process: a ride must end the same whatever that order, or a replay in another process
/// rides differently. Far-off colliders made first give the pile other proxy ids, so another order, in one
/// process.</summary>
public class DeterminismTests
{
    /// <summary>Collision enters as the pile's boxes got them, in the order they came.</summary>
    private sealed class EnterLog : Behaviour
    {
        public List<string> Into = null!;

        protected internal override void OnCollisionEnter(Collision c) =>
            Into.Add($"{GameObject.Name}>{c.GameObject.Name} {c.Point} {c.Normal} {c.RelativeVelocity}");
    }

    /// <summary>Nine boxes dropped together onto a mesh road (two triangles: a box on the diagonal meets both),
    /// after <paramref name="padding"/> static boxes far away: the boxes' poses and motion after 3 s and every
    /// collision enter of the way.</summary>
    private static (List<(Vector3, Quaternion, Vector3, Vector3)> End, List<string> Enters) DropPile(int padding)
    {
        using var t = new TestRuntime();
        for (int i = 0; i < padding; i++)
        {
            var far = t.Make<BoxCollider>("Far" + i);
            far.Transform.Position = new Vector3(400f + 3f * i, 0f, 400f);
        }
        PhysicsScene.FlatMesh(t);
        var enters = new List<string>();
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 9; i++)
        {
            int column = i % 3, row = i / 3;
            var at = new Vector3(1.02f * column + 0.3f * row, 0.55f + 1.05f * row, 0.15f * row * column - 0.2f * row);
            var box = PhysicsScene.Box(t, at, name: "Box" + i);
            box.GameObject.AddComponent<EnterLog>().Into = enters;
            boxes.Add(box);
        }
        t.Seconds(3f);
        return (boxes.ConvertAll(b => (b.Transform.Position, b.Transform.Rotation, b.Velocity, b.AngularVelocity)), enters);
    }

    [Fact]
    public void A_pile_lands_and_reports_its_contacts_the_same_whatever_order_its_pairs_are_met_in()
    {
        var (end, enters) = DropPile(0);
        Assert.True(enters.Count > 12, string.Join("\n", enters)); // the boxes met the road and one another
        foreach (int padding in new[] { 1, 2, 3, 5, 8, 13, 23, 40 })
        {
            var (otherEnd, otherEnters) = DropPile(padding);
            Assert.Equal(end, otherEnd);
            Assert.Equal(enters, otherEnters);
        }
    }
}
