using System.Collections;
using System.Numerics;
using System.Reflection;
using Quorvel.Platform;
using Quorvel.Tests.Actors;

namespace Quorvel.Tests.Round;

/// <summary>
/// The horde keeps its dead zombies, switched off, and makes the next new zombie of one: a bite in
/// play copies nothing, and the reused zombie is the same as a new copy in everything it holds.
/// </summary>
public sealed class ZombieReuseTests
{
    private static Collider Volume(RoundFixture f, string tag)
    {
        var volume = f.Engine.CreateObject("Volume " + tag);
        volume.Tag = tag;
        volume.Transform.Position = new Vector3(20f, 0f, 0f);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        return box;
    }

    [Fact]
    public void ABiteAfterADeathReusesTheDeadZombieAndAllocatesNothing()
    {
        // The first round compiles the path; the second is measured.
        for (int round = 0; round < 2; round++)
        {
            using var f = new RoundFixture();
            f.StartRound();
            ActorsFixture.Settle(f);
            var spot = ActorsFixture.Spot(f);
            var human = ActorsFixture.PlaceHuman(f, spot);
            var biter = f.AddZombie(spot + new Vector3(-4f, 0f, 0f));
            var dead = f.AddZombie(spot + new Vector3(4f, 0f, 0f));
            f.Steps(2);
            int spares = f.Horde.RetiredCount;
            int lives = dead.Reuses;
            dead.Kill(Player.DeathType.Saw);
            f.Steps(2);
            Assert.Equal(spares + 1, f.Horde.RetiredCount);
            Assert.False(dead.SceneObject.ActiveSelf);
            int before = f.Horde.PlayerEntitiesCount;

            biter.Transform.Position = spot + new Vector3(0f, -0.3f, 0f);
            long start = GC.GetAllocatedBytesForCurrentThread();
            f.Steps(3);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

            Assert.False(human.SceneObject.ActiveSelf);
            Assert.Equal(before + 1, f.Horde.PlayerEntitiesCount);
            var bitten = f.Horde.PlayerEntities[^1];
            Assert.Same(dead, bitten);
            Assert.Equal(lives + 1, bitten.Reuses);
            Assert.Equal(spares, f.Horde.RetiredCount);
            Assert.True(bitten.IsAlive && bitten.SceneObject.ActiveSelf);
            if (round == 1)
            {
                Assert.Equal(0, allocated);
            }
        }
    }

    [Fact]
    public void ADeadZombieIsReusedOnlyOnceThePhysicsHasSetItAside()
    {
        using var f = new RoundFixture();
        f.StartRound();
        var dead = f.AddZombie(new Vector3(1f, f.Camera.CameraHeight - 2f, 0f));
        f.Steps(2);
        dead.Kill(Player.DeathType.Saw);
        var early = f.AddZombie(new Vector3(-1f, f.Camera.CameraHeight - 2f, 0f));
        Assert.NotSame(dead, early);
        f.Steps(); // switched off after the frame's updates
        Assert.True(dead.SceneObject.ActiveSelf == false && !dead.Body!.IsSetAside);
        Assert.NotSame(dead, f.AddZombie(new Vector3(-1f, f.Camera.CameraHeight - 2f, 0f)));
        f.Steps(); // set aside by the next step
        Assert.Same(dead, f.AddZombie(new Vector3(-1f, f.Camera.CameraHeight - 2f, 0f)));
    }

    [Fact]
    public void AReusedZombieIsTheSameAsANewCopy()
    {
        using var f = new RoundFixture();
        f.StartRound();
        float top = f.Camera.CameraHeight;

        // A full life: released, steered against, broken through a roof, shaken, electrocuted to a skeleton.
        var used = f.AddZombie(new Vector3(2f, top - 2f, 0f));
        int lives = used.Reuses;
        f.Steps(2);
        used.Movement!.EnablePlayerMovement(isContinue: false, isTutorial: false, RigidbodyConstraints.None);
        used.Movement.BrokeThroughRoof();
        used.Movement.MoveToMiddle();
        used.CheckCollisionForce(used.Transform.Position, true, 40f);
        f.Steps(20);
        used.OnTriggerEnter(Volume(f, "DeathElectric"));
        f.Game.Host.RunSeconds(1.2f);
        Assert.False(used.SceneObject.ActiveSelf);

        // The dead zombie goes before the spares made up front; the other is a new copy, as the horde makes one.
        var reused = f.AddZombie(new Vector3(-3f, top - 2f, 0f));
        var fresh = f.Engine.Instantiate(f.Horde.PlayerTemplate!, new Vector3(3f, top - 2f, 0f), Quaternion.Identity, f.Horde.SceneObject)
            .GetComponent<Player>()!;
        fresh.DressAsCurrent();
        f.Horde.AddPlayerEntity(fresh);
        Assert.Same(used, reused);
        Assert.Equal(lives + 1, reused.Reuses);
        Assert.Equal(0, fresh.Reuses);
        f.Steps();

        var differences = new List<string>();
        CompareTrees(reused.SceneObject, fresh.SceneObject, reused.SceneObject, fresh.SceneObject, "Zombie", differences);
        Assert.True(differences.Count == 0, string.Join("\n", differences));
        Assert.Equal(fresh.Body!.Velocity, reused.Body!.Velocity);
        Assert.Equal(fresh.Body.AngularVelocity, reused.Body.AngularVelocity);
        Assert.Equal(fresh.Body.IsSleeping, reused.Body.IsSleeping);
        Assert.Equal(fresh.Transform.Position - new Vector3(6f, 0f, 0f), reused.Transform.Position);
        Assert.Equal(fresh.Transform.Rotation, reused.Transform.Rotation);
    }

    // ----- comparing two copies of one template, object by object and field by field

    // The engine's own bookkeeping of a copy (draw-list slots, shape ids, the simulation's body and
    // its version counters) differs between any two copies; what the bodies do is compared apart.
    private static readonly HashSet<string> bookkeeping = new() { "RenderSlot", "PhysicsBody", "ColliderShape", "SyncedVersion" };

    // Where the two are meant to differ: the count of lives, and what follows from their places (x −3 and 3).
    private static readonly HashSet<string> expected = new() { "<Reuses>k__BackingField", "<HeadPosition>k__BackingField" };

    private static void CompareTrees(SceneObject a, SceneObject b, SceneObject rootA, SceneObject rootB, string path, List<string> differences)
    {
        if (a.Name != b.Name || a.Tag != b.Tag || a.Layer != b.Layer || a.ActiveSelf != b.ActiveSelf)
        {
            differences.Add($"{path}: name, tag, layer or active flag");
        }

        if (a != rootA && (a.Transform.LocalPosition != b.Transform.LocalPosition || a.Transform.LocalRotation != b.Transform.LocalRotation ||
                           a.Transform.LocalScale != b.Transform.LocalScale))
        {
            differences.Add($"{path}: local pose {a.Transform.LocalPosition} {a.Transform.LocalRotation} against {b.Transform.LocalPosition} {b.Transform.LocalRotation}");
        }

        var componentsA = a.GetComponents<Component>();
        var componentsB = b.GetComponents<Component>();
        if (componentsA.Count != componentsB.Count)
        {
            differences.Add($"{path}: {componentsA.Count} components against {componentsB.Count}");
            return;
        }

        for (int i = 0; i < componentsA.Count; i++)
        {
            var (x, y) = (componentsA[i], componentsB[i]);
            string where = path + "/" + x.GetType().Name;
            if (x.GetType() != y.GetType() || x.Enabled != y.Enabled)
            {
                differences.Add($"{where}: type or enabled flag");
                continue;
            }

            CompareFields(x, y, x.GetType(), typeof(Component), rootA, rootB, where, 0, differences);
        }

        if (a.Transform.ChildCount != b.Transform.ChildCount)
        {
            differences.Add($"{path}: children");
            return;
        }

        for (int i = 0; i < a.Transform.ChildCount; i++)
        {
            var childA = a.Transform.GetChild(i).SceneObject;
            CompareTrees(childA, b.Transform.GetChild(i).SceneObject, rootA, rootB, path + "/" + childA.Name, differences);
        }
    }

    private static void CompareFields(object a, object b, Type type, Type stop, SceneObject rootA, SceneObject rootB, string path, int depth,
        List<string> differences)
    {
        for (var current = type; current != null && current != stop && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (bookkeeping.Contains(field.Name) || expected.Contains(field.Name))
                {
                    continue;
                }

                CompareValues(field.GetValue(a), field.GetValue(b), rootA, rootB, path + "." + field.Name, depth, differences);
            }
        }
    }

    private static void CompareValues(object? a, object? b, SceneObject rootA, SceneObject rootB, string path, int depth, List<string> differences)
    {
        if (a == null || b == null)
        {
            if (a != b)
            {
                differences.Add($"{path}: {a ?? "null"} against {b ?? "null"}");
            }

            return;
        }

        if (a.GetType() != b.GetType())
        {
            differences.Add($"{path}: {a.GetType().Name} against {b.GetType().Name}");
            return;
        }

        switch (a)
        {
            case SceneObject or Transform or Component:
                string? pathA = PathIn(a, rootA), pathB = PathIn(b, rootB);
                if (pathA != pathB || pathA == null && !ReferenceEquals(a, b))
                {
                    differences.Add($"{path}: {pathA ?? "outside"} against {pathB ?? "outside"}");
                }

                return;
            case string or Delegate or Type:
                if (!Equals(a, b) && a is not Delegate)
                {
                    differences.Add($"{path}: {a} against {b}");
                }

                return;
            case Array arrayA when arrayA.GetType().GetElementType()!.IsValueType:
                // Plain-value buffers (trail points, particles) hold what their counts say; compared by size.
                if (arrayA.Length != ((Array)b).Length)
                {
                    differences.Add($"{path}: length {arrayA.Length} against {((Array)b).Length}");
                }

                return;
            case IList listA:
                var listB = (IList)b;
                if (listA.Count != listB.Count)
                {
                    differences.Add($"{path}: {listA.Count} items against {listB.Count}");
                    return;
                }

                for (int i = 0; i < listA.Count; i++)
                {
                    CompareValues(listA[i], listB[i], rootA, rootB, $"{path}[{i}]", depth + 1, differences);
                }

                return;
        }

        var type = a.GetType();
        if (type.IsValueType)
        {
            if (!a.Equals(b))
            {
                differences.Add($"{path}: {a} against {b}");
            }

            return;
        }

        // Shared things (meshes, materials, records) are the same object in both; the copies' own
        // state objects are compared field by field.
        if (ReferenceEquals(a, b) || bookkeeping.Contains(type.Name) || depth > 3 ||
            type.Assembly != typeof(Component).Assembly && type.Assembly != typeof(Player).Assembly)
        {
            return;
        }

        CompareFields(a, b, type, typeof(object), rootA, rootB, path, depth + 1, differences);
    }

    // The object's place below the root by child indices, "" for the root; null outside the tree.
    private static string? PathIn(object value, SceneObject root)
    {
        var obj = value switch
        {
            SceneObject o => o,
            Transform t => t.SceneObject,
            Component c => c.SceneObject,
            _ => null,
        };
        string suffix = value switch
        {
            Transform => "#t",
            Component c => "#" + c.GetType().Name + obj!.GetComponents<Component>().IndexOf(c),
            _ => "",
        };
        var parts = new List<int>();
        for (var current = obj; current != null; current = current.Transform.Parent?.SceneObject)
        {
            if (current == root)
            {
                parts.Reverse();
                return string.Join("/", parts) + suffix;
            }

            parts.Add(current.GetSiblingIndex());
        }

        return null;
    }
}
