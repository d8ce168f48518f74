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

    /// <summary>Whether this version of the physics package keeps contacts where room is made for them.</summary>
    public static bool Known => Contacts is not null && Connections is not null && Shards is not null && Sleepers is not null;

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
