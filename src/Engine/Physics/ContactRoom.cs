using System.Reflection;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rankrunner.Engine;

/// <summary>
/// Room for a body's contacts, made when the body is. The physics package keeps, for every body, the set of its
/// contacts and the list of the bodies it touches; both start empty and grow at the body's first contacts, in the
/// middle of play (a dead body's limbs landing, a coin dropping onto the ground). Made big enough when the body is
/// made, they grow only past that. The package does not show them, so they are reached by name; if a version of
/// the package names them otherwise, bodies are made as the package makes them (<see cref="Known"/> says which).
/// </summary>
internal static class ContactRoom
{
    /// <summary>Contacts a moving body has room for: a limb on the ground and its neighbours.</summary>
    public const int Moving = 8;

    /// <summary>Contacts level geometry has room for: the ground under a fight's bodies and drops.</summary>
    public const int Static = 32;

    /// <summary>Contacts the biggest floor has room for: every drop and limb of a long fight lying on it.</summary>
    public const int Floor = 512;

    /// <summary>
    /// Contacts a piece of level geometry has room for by the ground it covers: a floor takes a contact for every
    /// few square metres (what lands on it lies about that far apart), a wall or a crate the least.
    /// </summary>
    public static int ForGround(in Jitter2.LinearMath.JBoundingBox box)
    {
        float area = (box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z);
        return float.IsFinite(area) ? (int)Math.Clamp(area / 4f, Static, Floor) : Static;
    }

    const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>Contacts the whole world has room for at once: a fight's worth of bodies on the ground.</summary>
    public const int World = 1024;

    static readonly FieldInfo? Contacts = Field("InternalContacts", typeof(HashSet<Arbiter>));
    static readonly FieldInfo? Connections = Field("InternalConnections", typeof(List<JBody>));

    // The world keeps its contacts in a few dictionaries side by side, each for a share of the pairs.
    static readonly FieldInfo? Arbiters = typeof(Jitter2.World).GetField("arbiters", Inside);
    static readonly FieldInfo? Shards = Arbiters?.FieldType.GetField("dictionaries", Inside) is { } f && f.FieldType == typeof(Dictionary<ArbiterKey, Arbiter>[]) ? f : null;

    // And the groups of touching bodies that fall asleep in one step, a crowd of them when a level settles.
    static readonly FieldInfo? Sleepers = typeof(Jitter2.World).GetField("inactivateIslands", Inside) is { } s && s.FieldType == typeof(Stack<(Jitter2.Collision.Island, bool)>) ? s : null;

    // The world's spare contacts and spare groups of touching bodies: both start empty and are made anew, in play,
    // whenever more bodies touch at once than ever before.
    static readonly FieldInfo? SpareContacts = typeof(Jitter2.World).GetField("arbiterPool", Inside) is { } a && a.FieldType == typeof(Stack<Arbiter>) ? a : null;
    static readonly FieldInfo? SpareIslands = typeof(Jitter2.World).GetField("islandPool", Inside) is { } p && p.FieldType == typeof(Stack<Jitter2.Collision.Island>) ? p : null;
    static readonly FieldInfo? IslandBodies = typeof(Jitter2.Collision.Island).GetField("InternalBodies", Inside) is { } b && b.FieldType == typeof(HashSet<JBody>) ? b : null;

    // The solver's lists, in the order it solves them: a contact, a group's range and a body's group each.
    static readonly FieldInfo? SortedContacts = typeof(Jitter2.World).GetField("sortedContacts", Inside);
    static readonly FieldInfo? IslandRanges = typeof(Jitter2.World).GetField("islandRanges", Inside);
    static readonly FieldInfo? BodyIslands = typeof(Jitter2.World).GetField("handleToIsland", Inside) is { } h && h.FieldType == typeof(Dictionary<int, int>) ? h : null;

    // Contacts that began or ended in a step, queued for the end of it.
    static readonly FieldInfo?[] StepQueues = Array.ConvertAll(new[] { "deferredArbiters", "brokenArbiters", "dispatchArbiters", "retiredArbiters" },
                                                               name => typeof(Jitter2.World).GetField(name, Inside));

    // The tree's free places and the shapes that moved in a step, one for every shape moved out of its place.
    static readonly FieldInfo? FreeNodes = typeof(Jitter2.Collision.DynamicTree).GetField("freeNodes", Inside) is { } n && n.FieldType == typeof(Stack<int>) ? n : null;
    static readonly FieldInfo? MovedShapes = typeof(Jitter2.Collision.DynamicTree).GetField("movedProxies", Inside);

    // The tree's places, two for each shape; it doubles them when full, a crowd's dead bodies landing at once.
    static readonly FieldInfo? TreeNodes = typeof(Jitter2.Collision.DynamicTree).GetField("nodes", Inside) is { } tn && tn.FieldType.IsArray ? tn : null;

    /// <summary>Gives the world's tree places for <paramref name="shapes"/> shapes at once.</summary>
    public static void MakeForShapes(Jitter2.World world, int shapes)
    {
        int want = 2 * shapes + 16;
        if (TreeNodes?.GetValue(world.DynamicTree) is not Array nodes || nodes.Length >= want) return;
        var more = Array.CreateInstance(nodes.GetType().GetElementType()!, want);
        Array.Copy(nodes, more, nodes.Length);
        TreeNodes.SetValue(world.DynamicTree, more);
    }

    /// <summary>Bodies a group of touching bodies has room for: a dead body's limbs in a heap with another's.</summary>
    public const int Island = 16;

    /// <summary>Whether this version of the physics package keeps contacts where room is made for them.</summary>
    public static bool Known => Contacts is not null && Connections is not null && Shards is not null && Sleepers is not null &&
                                SpareContacts is not null && SpareIslands is not null && IslandBodies is not null &&
                                Resizable(SortedContacts) && Resizable(IslandRanges) && BodyIslands is not null &&
                                Array.TrueForAll(StepQueues, Resizable) && FreeNodes is not null && Resizable(MovedShapes) && TreeNodes is not null;

    static bool Resizable(FieldInfo? f) => f?.FieldType.GetMethod("EnsureCapacity", Inside, [typeof(int)]) is not null;

    /// <summary>
    /// Makes room in <paramref name="world"/> for a scene of <paramref name="bodies"/> bodies: spare contacts for a
    /// fight's worth at once (and a few per body), and a spare group per body, each group (the ones in use too)
    /// with room for <see cref="Island"/> bodies. A level's second play then touches as much as its first without
    /// making anything.
    /// </summary>
    public static void MakeForBodies(Jitter2.World world, int bodies)
    {
        if (SpareContacts?.GetValue(world) is Stack<Arbiter> contacts)
            for (int want = Math.Max(World, 4 * bodies); contacts.Count < want;) contacts.Push(new Arbiter());
        int contactRoom = Math.Max(World, 4 * bodies);
        EnsureListCapacity(SortedContacts?.GetValue(world), contactRoom);
        EnsureListCapacity(IslandRanges?.GetValue(world), 2 * bodies);
        (BodyIslands?.GetValue(world) as Dictionary<int, int>)?.EnsureCapacity(2 * bodies);
        foreach (var queue in StepQueues) EnsureListCapacity(queue?.GetValue(world), contactRoom / 4);
        (FreeNodes?.GetValue(world.DynamicTree) as Stack<int>)?.EnsureCapacity(4 * bodies);
        EnsureListCapacity(MovedShapes?.GetValue(world.DynamicTree), 4 * bodies);
        if (IslandBodies is null || SpareIslands?.GetValue(world) is not Stack<Jitter2.Collision.Island> spares) return;
        foreach (var island in spares) RoomFor(island);
        foreach (var island in world.Islands) RoomFor(island);
        while (spares.Count < bodies) spares.Push(RoomFor(new Jitter2.Collision.Island()));
        // Every body may come back to the spares at once, each on a group of its own.
        spares.EnsureCapacity(2 * bodies);
    }

    /// <summary>Gives a list or bag of the physics package's, whatever it holds, room for <paramref name="count"/> items.</summary>
    static void EnsureListCapacity(object? list, int count)
    {
        if (list?.GetType().GetMethod("EnsureCapacity", Inside, [typeof(int)]) is { } ensure) ensure.Invoke(list, [count]);
    }

    static Jitter2.Collision.Island RoomFor(Jitter2.Collision.Island island)
    {
        (IslandBodies?.GetValue(island) as HashSet<JBody>)?.EnsureCapacity(Island);
        return island;
    }

    /// <summary>
    /// Makes room in <paramref name="world"/> for <see cref="World"/> contacts at once, shared among its dictionaries,
    /// and for as many groups of bodies falling asleep in one step.
    /// </summary>
    public static void Make(Jitter2.World world)
    {
        (Sleepers?.GetValue(world) as Stack<(Jitter2.Collision.Island, bool)>)?.EnsureCapacity(World);
        if (Arbiters?.GetValue(world) is not { } arbiters || Shards?.GetValue(arbiters) is not Dictionary<ArbiterKey, Arbiter>[] shards) return;
        // The pairs do not spread evenly: each dictionary gets twice its share.
        foreach (var shard in shards) shard.EnsureCapacity(Math.Max(16, 2 * World / shards.Length));
    }

    static FieldInfo? Field(string name, Type type) =>
        typeof(JBody).GetField(name, Inside) is { } f && f.FieldType == type ? f : null;

    /// <summary>Makes room on <paramref name="body"/> for <paramref name="contacts"/> contacts at once.</summary>
    public static JBody Make(JBody body, int contacts)
    {
        (Contacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(contacts);
        if (Connections?.GetValue(body) is List<JBody> touching && touching.Capacity < contacts) touching.Capacity = contacts;
        return body;
    }
}
