using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;
using Body = Jitter2.Dynamics.RigidBody;

namespace Rickshaw.Platform.Physics;

/// <summary>
/// Gives the Jitter world's contact bookkeeping its room before play: each body's set of contacts
/// and list of connections, the world's table of touching pairs and its pool of spare pair records.
/// Left alone they grow at a body's first contact with each new neighbour, a few hundred bytes at a
/// time all through a level (the rickshaw kerbing one building after another). They are private
/// parts of the library, found by name once; when a later version has them otherwise, nothing is
/// done and contacts allocate as they did. Only their room changes, never what they hold or the
/// order it is walked in, so runs repeat as before.
/// </summary>
internal static class ContactRoom
{
    // A moving body touches a handful of others at a time; the ground, kerbs and walls fewer still.
    private const int ContactsOfMovingBody = 16;
    private const int ContactsOfStaticBody = 4;
    private const int PairsPerShard = 64;
    private const int SparePairs = 64;

    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
    private static readonly FieldInfo? Contacts = Field(typeof(Body), "InternalContacts", typeof(HashSet<Arbiter>));
    private static readonly FieldInfo? Connections = Field(typeof(Body), "InternalConnections", typeof(List<Body>));
    private static readonly FieldInfo? Pool = Field(typeof(World), "arbiterPool", typeof(Stack<Arbiter>));
    private static readonly FieldInfo? Pairs = typeof(World).GetField("arbiters", Private);
    private static readonly FieldInfo? Shards = Pairs is null ? null : Field(Pairs.FieldType, "dictionaries", typeof(Dictionary<ArbiterKey, Arbiter>[]));

    private static FieldInfo? Field(Type owner, string name, Type type) =>
        owner.GetField(name, Private) is { } field && field.FieldType == type ? field : null;

    /// <summary>Room in the world's pair table and pool, once, when the world is made.</summary>
    public static void Prepare(World world)
    {
        if (Pairs?.GetValue(world) is { } pairs && Shards?.GetValue(pairs) is Dictionary<ArbiterKey, Arbiter>[] shards)
            foreach (var shard in shards) shard.EnsureCapacity(PairsPerShard);
        if (Pool?.GetValue(world) is Stack<Arbiter> pool)
            while (pool.Count < SparePairs) pool.Push(new Arbiter());
    }

    /// <summary>Room in a body's own contact records, when the body is made.</summary>
    public static void Prepare(Body body, bool moves)
    {
        var room = moves ? ContactsOfMovingBody : ContactsOfStaticBody;
        if (Contacts?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(room);
        if (moves && Connections?.GetValue(body) is List<Body> connections && connections.Capacity < room) connections.Capacity = room;
    }
}
