using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Tenpin.Engine;

/// <summary>
/// Jitter2 keeps its contact book-keeping in collections that grow a step at a time as a scene reaches new
/// highs: each body's set of contacts and of bodies it touches, each island's set of bodies (islands are pooled
/// and handed from one group of bodies to the next), the shards of the world's contact table, its pools and its
/// per-step lists. A rack of pins reaches those highs over dozens of throws, a few hundred bytes at a time in
/// the middle of a strike. Room is made for them when the world and its bodies are made instead.
/// <para>They are Jitter2's own private fields (of 2.13.0), reached by reflection when the scene changes, never
/// during a step. A field that is not there (another Jitter2 version) is passed over: what it would have saved
/// is allocated as before.</para>
/// </summary>
internal static class JitterRoom
{
    // a pin (hull and core) among the deck, the ball, its neighbours and the pit; the deck among the pins
    private const int BodyContacts = 32, BodyConnections = 16;
    // the most bodies one island has room for: every moving body of a scene, up to this
    private const int IslandBodies = 64;
    // contacts in each shard of the contact table, in a step, and swept shapes in a step
    private const int ShardContacts = 32, StepContacts = 256, StepLists = 64, SweptShapes = 32;

    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;

    private static readonly FieldInfo? bodyContacts = typeof(RigidBody).GetField("InternalContacts", Private);
    private static readonly FieldInfo? bodyConnections = typeof(RigidBody).GetField("InternalConnections", Private);
    private static readonly FieldInfo? islandBodies = typeof(Island).GetField("InternalBodies", Private);
    private static readonly FieldInfo? islandPool = typeof(World).GetField("islandPool", Private);
    private static readonly FieldInfo? arbiters = typeof(World).GetField("arbiters", Private);
    private static readonly FieldInfo? arbiterPool = typeof(World).GetField("arbiterPool", Private);
    private static readonly FieldInfo? ccdQueries = typeof(World).GetField("ccdQueries", Private);

    private static readonly (string field, int room)[] stepLists =
    {
        ("sortedContacts", StepContacts), ("islandRanges", StepLists), ("deferredArbiters", StepLists),
        ("brokenArbiters", StepLists), ("dispatchArbiters", StepLists), ("retiredArbiters", StepLists),
        ("inactivateIslands", StepLists), ("ccdContacts", SweptShapes), ("ccdShapes", SweptShapes),
        ("ccdPairs", SweptShapes), ("ccdQueries", SweptShapes), ("ccdBodies", SweptShapes), ("ccdBodySet", SweptShapes),
    };

    // the island search's lists, one set for each thread that steps a world
    private static readonly Type? islandHelper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
    private static readonly string[] searchLists = { "LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight" };
    private static readonly string[] treeLists = { "priorityQueue", "freeNodes" };

    /// <summary>Room in a new world's contact table, pools and per-step lists (for the thread that makes it).</summary>
    public static void ForWorld(World world)
    {
        if (arbiters?.GetValue(world) is { } table &&
            table.GetType().GetField("dictionaries", Private)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
            foreach (var shard in shards) shard.EnsureCapacity(ShardContacts);
        foreach (var (name, room) in stepLists) Reserve(typeof(World).GetField(name, Private)?.GetValue(world), room);
        // a contact's arbiter comes from a pool, and a new one is made when the pool is empty; a fresh one is
        // what the pool holds (no bodies, no contact data)
        if (arbiterPool?.GetValue(world) is Stack<Arbiter> pool)
            while (pool.Count < StepContacts) pool.Push(new Arbiter());
        // the sweep of each swept shape, made the first time that many shapes sweep at once
        if (ccdQueries?.GetValue(world) is System.Collections.IList queries && ccdQueries.FieldType.GetGenericArguments() is [var query])
            while (queries.Count < SweptShapes && Make(query, world) is { } made)
            {
                Reserve(query.GetField("Hits")?.GetValue(made), StepLists);
                queries.Add(made);
            }
        foreach (var name in searchLists)
            Reserve(islandHelper?.GetProperty(name, BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null), StepLists);
        // the broad phase's search for where a shape moved by code goes in, and its free places
        foreach (var name in treeLists) Reserve(typeof(DynamicTree).GetField(name, Private)?.GetValue(world.DynamicTree), StepContacts);
    }

    /// <summary>Room in a new body's sets of contacts and of touching bodies.</summary>
    public static void ForBody(RigidBody body)
    {
        (bodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(BodyContacts);
        (bodyConnections?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(BodyConnections);
    }

    /// <summary>Room for <paramref name="moving"/> bodies (the world's bodies that are not static) in every island, in use or pooled.</summary>
    public static void ForIslands(World world, int moving)
    {
        if (islandBodies is null) return;
        int room = Math.Min(moving, IslandBodies);
        foreach (var island in world.Islands) (islandBodies.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(room);
        if (islandPool?.GetValue(world) is Stack<Island> pool)
            foreach (var island in pool) (islandBodies.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(room);
    }

    /// <summary>Gives a list, set, stack, queue or dictionary of any element type room for <paramref name="room"/> items.</summary>
    private static void Reserve(object? collection, int room)
    {
        if (collection is null) return;
        var ensure = collection.GetType().GetMethod("EnsureCapacity", Members, [typeof(int)]);
        try { ensure?.Invoke(collection, [room]); }
        catch (TargetInvocationException) { }
    }

    private static object? Make(Type type, World world)
    {
        try { return Activator.CreateInstance(type, Members, null, [world], null); }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException) { return null; }
    }
}
