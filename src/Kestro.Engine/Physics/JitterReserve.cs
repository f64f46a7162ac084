using System.Collections;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Kestro.Engine;

/// <summary>Gives Jitter's pools and working lists their room when a world or a body is made. Jitter makes its arbiters,
/// islands and per-body contact sets on first need and grows its per-step lists as contacts come, so a level whose
/// cars ride on their wheels for a minute would otherwise allocate at its first crash, its first loose door and the
/// first time a pile of parts rests on one road piece. Only capacities change: no order, no result.
/// <para>The pools and lists are internal to Jitter 2.13 and reached by name, once per type; a name that a later
/// Jitter no longer has is skipped, and that pool grows on first need as before.</para></summary>
internal static class JitterReserve
{
    /// <summary>Arbiters (touching shape pairs) ready in the pool: a field of cars in a pile-up, their loose parts and
    /// the road under them.</summary>
    public const int Arbiters = 256;
    /// <summary>Islands (groups of touching bodies) ready in the pool, each with room for this many bodies.</summary>
    public const int Islands = 64, BodiesPerIsland = 32;
    /// <summary>Room in the world's per-step lists of contacts, constraints and islands.</summary>
    public const int StepEntries = 1024;
    /// <summary>Contacts a body has room for: a static piece (a road piece under several cars and their parts) and a
    /// moving body (a car body touching road, kerb, walls, other cars and its own loose parts).</summary>
    public const int StaticContacts = 8, MovingContacts = 16;
    /// <summary>Moving bodies a moving body can be in touch with or jointed to.</summary>
    public const int Connections = 8;

    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly FieldInfo? ArbiterPool = typeof(JWorld).GetField("arbiterPool", Members);
    private static readonly FieldInfo? IslandPool = typeof(JWorld).GetField("islandPool", Members);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Members);
    private static readonly FieldInfo? BodyContacts = typeof(JBody).GetField("InternalContacts", Members);
    private static readonly FieldInfo? BodyConnections = typeof(JBody).GetField("InternalConnections", Members);
    private static readonly FieldInfo? BodyIsland = typeof(JBody).GetField("InternalIsland", Members);
    private static readonly FieldInfo? ArbiterShards = typeof(JWorld).GetField("arbiters", Members) is { } f
        ? f.FieldType.GetField("dictionaries", Members) : null;

    // The world's lists that grow with the contacts of a step.
    private static readonly string[] StepLists =
    [
        "sortedContacts", "sortedSmallConstraints", "sortedConstraints", "islandRanges", "handleToIsland",
        "dispatchArbiters", "retiredArbiters", "deferredArbiters", "brokenArbiters", "inactivateIslands",
    ];
    // Search lists of the stepping thread, made on first need when a contact ends and an island may split in two.
    private static readonly FieldInfo?[] SplitSearch = SplitSearchFields();
    [ThreadStatic] private static bool _threadReserved;

    /// <summary>Fills the pools and sizes the per-step lists of a new world.</summary>
    public static void World(JWorld world)
    {
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> arbiters) arbiters.EnsureCapacity(Arbiters * 2);
        if (IslandPool?.GetValue(world) is Stack<Island> islands) islands.EnsureCapacity(Islands * 2);
        TopUpPools(world);
        if (ArbiterShards?.GetValue(ArbiterShardsOwner(world)) is Array shards)
            foreach (var shard in shards) Reserve(shard, Arbiters * 2 / Math.Max(1, shards.Length));
        foreach (var name in StepLists) Reserve(typeof(JWorld).GetField(name, Members)?.GetValue(world), StepEntries);
        var tree = world.DynamicTree;
        Reserve(typeof(DynamicTree).GetField("freeNodes", Members)?.GetValue(tree), StepEntries);
    }

    /// <summary>Gives a new body room for its contacts (and a moving one for its connections and its island), and
    /// puts back into the pools what making it took out.</summary>
    public static void Body(JWorld world, JBody body, bool moving)
    {
        Reserve(BodyContacts?.GetValue(body), moving ? MovingContacts : StaticContacts);
        if (moving)
        {
            Reserve(BodyConnections?.GetValue(body), Connections);
            if (BodyIsland?.GetValue(body) is Island island) Reserve(IslandBodies?.GetValue(island), BodiesPerIsland);
        }
        TopUpPools(world);
    }

    /// <summary>Makes (or sizes) the stepping thread's own search lists; the first step of a world calls it, and later
    /// calls cost a flag.</summary>
    public static void SteppingThread()
    {
        if (_threadReserved) return;
        _threadReserved = true;
        foreach (var field in SplitSearch)
        {
            if (field is null) continue;
            if (field.GetValue(null) is { } made) Reserve(made, StepEntries);
            else if (Activator.CreateInstance(field.FieldType, StepEntries) is { } list) field.SetValue(null, list);
        }
    }

    // Bodies take their islands from the pool as a level is built; a pool left empty would make the first island
    // that splits off in a crash. Fresh arbiters and islands lie under the ones Jitter returns, and it takes from the
    // top, so one returned is reused just as before.
    private static void TopUpPools(JWorld world)
    {
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> arbiters)
            for (var i = arbiters.Count; i < Arbiters; i++) arbiters.Push(new Arbiter());
        if (IslandPool?.GetValue(world) is Stack<Island> islands)
            for (var i = islands.Count; i < Islands; i++)
            {
                var island = new Island();
                Reserve(IslandBodies?.GetValue(island), BodiesPerIsland);
                islands.Push(island);
            }
    }

    private static FieldInfo?[] SplitSearchFields()
    {
        var helper = typeof(JWorld).Assembly.GetType("Jitter2.Collision.IslandHelper");
        string[] names = ["leftSearchQueue", "rightSearchQueue", "visitedBodiesLeft", "visitedBodiesRight"];
        var fields = new FieldInfo?[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var f = helper?.GetField(names[i], Statics);
            // Only a per-thread list that can be made with a capacity is made here.
            fields[i] = f is not null && f.IsDefined(typeof(ThreadStaticAttribute)) && f.FieldType.GetConstructor([typeof(int)]) is not null ? f : null;
        }
        return fields;
    }

    private static object? ArbiterShardsOwner(JWorld world) => typeof(JWorld).GetField("arbiters", Members)?.GetValue(world);

    // Room for at least capacity items in a list, set, dictionary, stack, queue or Jitter bag.
    private static void Reserve(object? collection, int capacity)
    {
        if (collection is null) return;
        var type = collection.GetType();
        if (type.GetMethod("EnsureCapacity", Members, [typeof(int)]) is { } ensure) { ensure.Invoke(collection, [capacity]); return; }
        if (type.GetProperty("Capacity", Members) is { CanWrite: true } property && property.GetValue(collection) is int current && current < capacity)
            property.SetValue(collection, capacity);
    }
}
