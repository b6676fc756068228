using System.Collections;
using System.Reflection;
using Quorvel.Platform;

namespace Quorvel.Tests;

/// <summary>
/// Compares two copies of one template object by object and field by field: names, tags, layers,
/// active flags, local poses (below the roots), every component's enabled flag and fields (read-only
/// ones too; the copies' own state objects one level after another, up to a depth).
/// </summary>
internal static class CopyComparison
{
    /// <summary>Every difference between the trees, each with its path; fields named in <paramref name="expectedToDiffer"/> are skipped.</summary>
    public static List<string> Differences(SceneObject a, SceneObject b, string name, params string[] expectedToDiffer)
    {
        var differences = new List<string>();
        CompareTrees(a, b, a, b, name, differences, new HashSet<string>(expectedToDiffer));
        return differences;
    }

    // The engine's own bookkeeping of a copy (draw-list slots, shape ids, the simulation's body and
    // its version counters) differs between any two copies; what the bodies do is compared apart.
    private static readonly HashSet<string> bookkeeping = new() { "RenderSlot", "PhysicsBody", "ColliderShape", "SyncedVersion" };

    private static void CompareTrees(SceneObject a, SceneObject b, SceneObject rootA, SceneObject rootB, string path, List<string> differences,
        HashSet<string> expected)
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

            CompareFields(x, y, x.GetType(), typeof(Component), rootA, rootB, where, 0, differences, expected);
        }

        if (a.Transform.ChildCount != b.Transform.ChildCount)
        {
            differences.Add($"{path}: children");
            return;
        }

        for (int i = 0; i < a.Transform.ChildCount; i++)
        {
            var childA = a.Transform.GetChild(i).SceneObject;
            CompareTrees(childA, b.Transform.GetChild(i).SceneObject, rootA, rootB, path + "/" + childA.Name, differences, expected);
        }
    }

    private static void CompareFields(object a, object b, Type type, Type stop, SceneObject rootA, SceneObject rootB, string path, int depth,
        List<string> differences, HashSet<string> expected)
    {
        for (var current = type; current != null && current != stop && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (bookkeeping.Contains(field.Name) || expected.Contains(field.Name))
                {
                    continue;
                }

                CompareValues(field.GetValue(a), field.GetValue(b), rootA, rootB, path + "." + field.Name, depth, differences, expected);
            }
        }
    }

    private static void CompareValues(object? a, object? b, SceneObject rootA, SceneObject rootB, string path, int depth, List<string> differences,
        HashSet<string> expected)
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
                    CompareValues(listA[i], listB[i], rootA, rootB, $"{path}[{i}]", depth + 1, differences, expected);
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

        CompareFields(a, b, type, typeof(object), rootA, rootB, path, depth + 1, differences, expected);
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
