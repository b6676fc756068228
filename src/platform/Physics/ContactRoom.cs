using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Quorvel.Platform;

/// <summary>
/// Gives the library's collections their room up front: per-body contact sets and per-island body sets
/// when a body is made, the island pool whenever bodies are made, and the world's working lists, maps
/// and contact pool when the world is made. So touching something for the first time in play, or a
/// horde merging into one island, does not grow a collection mid-round. The library keeps these
/// collections internal; they are reached by reflection, and if a library update renames them the
/// reservation is skipped (the simulation is unchanged, only the first contacts allocate again).
/// </summary>
internal static class ContactRoom
{
    /// <summary>Contacts and connections a body keeps without growing.</summary>
    public const int ContactsPerBody = 16;

    /// <summary>Bodies an island holds without growing: a full horde with what it lands on.</summary>
    public const int BodiesPerIsland = 64;

    /// <summary>Spare islands kept in the world's pool (topped up whenever bodies are made), for new bodies and islands split off in play.</summary>
    public const int SpareIslands = 64;

    /// <summary>Entries each of the world's own working lists and maps holds without growing.</summary>
    public const int WorldWorkingRoom = 512;

    /// <summary>Spare contact records made with the world.</summary>
    public const int SpareContacts = 512;

    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly FieldInfo? Contacts = typeof(RigidBody).GetField("InternalContacts", Members);
    private static readonly FieldInfo? Connections = typeof(RigidBody).GetField("InternalConnections", Members);
    private static readonly FieldInfo? IslandOfBody = typeof(RigidBody).GetField("InternalIsland", Members);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Members);
    private static readonly FieldInfo? IslandPool = typeof(World).GetField("islandPool", Members);
    private static readonly FieldInfo? ArbiterPool = typeof(World).GetField("arbiterPool", Members);

    /// <summary>Sizes a new body's contact collections and, for bodies that move, its island.</summary>
    public static void Reserve(RigidBody body, bool moves)
    {
        (Contacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(ContactsPerBody);
        if (Connections?.GetValue(body) is List<RigidBody> connections && connections.Capacity < ContactsPerBody)
        {
            connections.Capacity = ContactsPerBody;
        }

        if (moves && IslandOfBody?.GetValue(body) is Island island)
        {
            ReserveIsland(island);
        }
    }

    /// <summary>
    /// Tops the world's island pool up to <see cref="SpareIslands"/> islands that have their room
    /// already. New bodies take their islands from that pool, so it runs whenever bodies were made.
    /// </summary>
    public static void ReserveSpareIslands(World world)
    {
        if (IslandPool?.GetValue(world) is not Stack<Island> pool || IslandBodies == null)
        {
            return;
        }

        pool.EnsureCapacity(SpareIslands * 2);
        while (pool.Count < SpareIslands)
        {
            var island = new Island();
            ReserveIsland(island);
            pool.Push(island);
        }
    }

    /// <summary>
    /// Sizes the world's working collections (island maps, sorted contact lists, the contact map's
    /// shards, the broad phase's lists) and fills its contact pool for a busy round, so that a pile
    /// larger than any before it does not grow them in play.
    /// </summary>
    public static void ReserveWorkingRoom(World world)
    {
        ReserveCollectionsOf(world, depth: 2);
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> arbiters)
        {
            arbiters.EnsureCapacity(SpareContacts * 2);
            while (arbiters.Count < SpareContacts)
            {
                arbiters.Push(new Arbiter());
            }
        }
    }

    // Every collection among the fields that can be sized (its EnsureCapacity), looking into the
    // library's own containers (the broad phase, the sharded contact map) down to the given depth.
    private static void ReserveCollectionsOf(object owner, int depth)
    {
        foreach (var field in owner.GetType().GetFields(Members))
        {
            if (field.FieldType.IsValueType || field.GetValue(owner) is not { } value || value is Delegate or string)
            {
                continue;
            }

            if (value is Array array)
            {
                if (array.Rank == 1 && !array.GetType().GetElementType()!.IsValueType)
                {
                    foreach (var element in array)
                    {
                        if (element != null)
                        {
                            TryEnsureCapacity(element);
                        }
                    }
                }

                continue;
            }

            if (!TryEnsureCapacity(value) && depth > 0 && value.GetType().Assembly == typeof(World).Assembly &&
                value is not RigidBody)
            {
                ReserveCollectionsOf(value, depth - 1);
            }
        }
    }

    private static bool TryEnsureCapacity(object collection)
    {
        var ensure = collection.GetType().GetMethod("EnsureCapacity", Members, new[] { typeof(int) });
        if (ensure == null)
        {
            return false;
        }

        ensure.Invoke(collection, new object[] { WorldWorkingRoom });
        return true;
    }

    private static void ReserveIsland(Island island) =>
        (IslandBodies?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(BodiesPerIsland);
}
