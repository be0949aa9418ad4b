using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Curbline.Platform;

// Jitter makes its contact bookkeeping on first use: an Arbiter for each new pair (pooled only once a pair
// ends), an entry in one of its arbiter table's shards (sharded by a per-process hash seed, so any shard may be
// hit) and room in both bodies' contact sets, and for two moving bodies in their connection lists. Few pairs
// touch while a level is ridden, so a crash's first contacts (the rider's parts meeting the street) made all of
// that. The room is made once up front instead; none of it changes what a step does.
public sealed partial class PhysicsWorld
{
    /// <summary>Arbiters put in Jitter's pool, and entries its arbiter table has room for, when the world is made.</summary>
    internal const int ArbiterRoom = 256;

    /// <summary>Contacts each body's contact set has room for, and moving bodies each one's connection list.</summary>
    internal const int BodyContactRoom = 4;

    /// <summary>Fills Jitter's arbiter pool and sizes its arbiter table: arbiters for pairs of ids no shape can
    /// have, on the world's null body, made and removed again before any step. An arbiter made outside a step
    /// waits in Jitter's deferred list and is only put into islands by the next step, so removing it first
    /// touches no island, and the contact buffer is left as it was.</summary>
    internal void MakeArbiterRoom()
    {
        var made = new Arbiter[ArbiterRoom];
        var nobody = World.NullBody;
        for (int i = 0; i < made.Length; i++)
            World.GetOrCreateArbiter(ulong.MaxValue - 1 - (ulong)i, ulong.MaxValue, nobody, nobody, out made[i]);
        for (int i = made.Length - 1; i >= 0; i--) World.Remove(made[i]);
        // Removing an arbiter restarts its bodies' sleep timers; the null body's goes back to sleeping at the next
        // step, where the world left it, so it sleeps when it does in a world without the room.
        nobody.SetActivationState(false);
    }

    /// <summary>A new Jitter body with room for its first contacts; a body that may move also has room for its
    /// connections to other moving bodies.</summary>
    private JRigidBody NewJitterBody(bool moving)
    {
        var j = World.CreateRigidBody();
        ContactsOf(j).EnsureCapacity(BodyContactRoom);
        if (moving) ConnectionsOf(j).EnsureCapacity(BodyContactRoom);
        return j;
    }

    // Jitter has no public way to size these; only their capacity is touched. Fields renamed in another Jitter
    // version fail every body's creation (MissingFieldException), so the physics tests catch it at once.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    internal static extern ref readonly HashSet<Arbiter> ContactsOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    internal static extern ref readonly List<JRigidBody> ConnectionsOf(JRigidBody body);
}
