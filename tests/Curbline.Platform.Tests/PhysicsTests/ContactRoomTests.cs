using System.Numerics;

namespace Curbline.Platform.Tests.PhysicsTests;

/// <summary>The room Jitter's contact bookkeeping gets up front: a new pair's first contacts make nothing, and
/// making the room leaves the world and what it does as they were.</summary>
public class ContactRoomTests
{
    /// <summary>A world that has ridden a while (a ball landed on another and both rest on the ground, as a level
    /// has had contacts and merged islands before the rider falls), then a box dropped onto the ground and a
    /// second box onto the first: the bytes of the steps from the boxes' fall on.</summary>
    private static (Rigidbody Lower, Rigidbody Upper, long Made) DropOnto(TestRuntime t)
    {
        PhysicsScene.Ground(t);
        PhysicsScene.Ball(t, new Vector3(-5f, 0.5f, 0f), name: "Resting");
        PhysicsScene.Ball(t, new Vector3(-5f, 1.6f, 0f), name: "On top");
        t.Seconds(2f);
        var lower = PhysicsScene.Box(t, new Vector3(0f, 0.7f, 0f), name: "Lower");
        var upper = PhysicsScene.Box(t, new Vector3(0.2f, 2f, 0.1f), name: "Upper");
        t.Steps(1); // the boxes join the world
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Seconds(2f);
        return (lower, upper, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_body_meeting_the_ground_and_another_body_for_the_first_time_makes_nothing()
    {
        // The first run also makes the process's one-time things (code run for the first time). The least of three
        // fresh runs: what the step makes comes every run, while the runtime's own shared tables (its cast cache,
        // grown by whichever test thread fills it) grow only now and then.
        using (var first = new TestRuntime()) DropOnto(first);
        long least = long.MaxValue;
        for (int run = 0; run < 3 && least > 0; run++)
        {
            using var t = new TestRuntime();
            var (lower, upper, made) = DropOnto(t);
            Assert.InRange(lower.Transform.Position.Y, 0.45f, 0.55f);
            Assert.InRange(upper.Transform.Position.Y, 1.45f, 1.55f);
            Assert.Contains(upper.record!.J, lower.record!.J.Connections);
            least = Math.Min(least, made);
        }
        Assert.Equal(0, least);
    }

    private readonly record struct WorldState(int Bodies, int Islands, int Asleep, int Contacts, int NullBodyContacts);

    /// <summary>A pile falls and comes to rest (asleep, its contacts kept inactive) while a second one falls
    /// beside it; the room is made again, or not, in the middle of that, and then a ball wakes the pile. The
    /// poses 150 steps on, and the world just before and after the room was made.</summary>
    private static (List<(Vector3, Quaternion)> Poses, WorldState Was, WorldState Now) RideOn(bool roomAgain)
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(t);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 5; i++)
            bodies.Add(PhysicsScene.Box(t, new Vector3(0.3f * i, 0.6f + 1.1f * i, 0.2f * i), name: "Box" + i));
        t.Seconds(4f);
        for (int i = 0; i < 4; i++)
            bodies.Add(PhysicsScene.Box(t, new Vector3(4f + 0.2f * i, 1f + 1.2f * i, 0.1f * i), name: "Late" + i));
        t.Steps(30);
        var physics = PhysicsWorld.Of(t.Runtime);
        var world = physics.World;
        WorldState State() => new(world.RigidBodies.Count, world.Islands.Count, bodies.Count(b => !b.record!.J.IsActive),
            bodies.Sum(b => b.record!.J.Contacts.Count), world.NullBody.Contacts.Count);
        var was = State();
        if (roomAgain)
        {
            physics.MakeArbiterRoom();
            Assert.False(world.GetArbiter(ulong.MaxValue - 1, ulong.MaxValue, out _), "a room arbiter was left behind");
        }
        var now = State();
        // A ball falls onto the resting pile and wakes it: its kept contacts are solved again.
        bodies.Add(PhysicsScene.Ball(t, new Vector3(0.7f, 9f, 0.4f), name: "Waker"));
        t.Steps(150);
        return (bodies.ConvertAll(b => (b.Transform.Position, b.Transform.Rotation)), was, now);
    }

    [Fact]
    public void Room_made_while_bodies_touch_and_sleep_leaves_the_world_and_its_steps_as_they_were()
    {
        var plain = RideOn(roomAgain: false);
        var again = RideOn(roomAgain: true);
        Assert.True(again.Was.Asleep > 0 && again.Was.Asleep < 9, $"some bodies asleep, some falling: {again.Was}");
        Assert.True(again.Was.Contacts > 0, $"bodies touching: {again.Was}");
        Assert.Equal(again.Was, again.Now);
        Assert.Equal(plain.Poses, again.Poses);
    }

    [Fact]
    public void The_null_body_the_room_was_made_on_goes_to_sleep_when_it_does_in_a_plain_world()
    {
        using var plain = new Jitter2.World();
        using var t = new TestRuntime();
        var physics = PhysicsWorld.Of(t.Runtime);
        var (plainAwake, roomAwake) = (new List<bool>(), new List<bool>());
        for (int i = 0; i < 4; i++)
        {
            plain.Step(PhysicsScene.Step);
            t.Steps(1);
            Assert.Equal(i + 1, physics.StepCount);
            plainAwake.Add(plain.NullBody.IsActive);
            roomAwake.Add(physics.World.NullBody.IsActive);
        }
        Assert.Contains(false, plainAwake);
        Assert.Equal(plainAwake, roomAwake);
    }
}
