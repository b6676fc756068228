using System.Reflection;
using System.Runtime.CompilerServices;
using Quorvel.Platform;

namespace Quorvel.Tests;

/// <summary>
/// Tells what keeps an object reachable: a search over fields, from every static field of the
/// game's, the engine's and the physics library's classes and from the running engine, for a chain
/// of references to it. Leak tests print the chain when an object of an unloaded scene survives.
/// </summary>
public static class Retention
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>A chain "root → field → … → target", or null when none of the roots reaches it.</summary>
    public static string? PathTo(object target, Engine? engine)
    {
        var parents = new Dictionary<object, (object? Parent, string Step)>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<object>();
        void Visit(object? value, object? parent, string step)
        {
            if (value == null || IsLeaf(value.GetType()))
            {
                return;
            }

            if (value.GetType().IsValueType)
            {
                // A struct has no identity of its own: look through it at once.
                foreach (var (field, inner) in Fields(value))
                {
                    Visit(inner, parent, step + "." + field);
                }

                return;
            }

            if (parents.TryAdd(value, (parent, step)))
            {
                queue.Enqueue(value);
            }
        }

        foreach (var (name, value) in StaticRoots())
        {
            Visit(value, null, name);
        }

        Visit(engine, null, "the engine");
        while (queue.Count > 0)
        {
            var current = queue.Dequeue();
            if (ReferenceEquals(current, target))
            {
                return Describe(current, parents);
            }

            if (current is Array array)
            {
                if (!IsLeaf(array.GetType().GetElementType()!))
                {
                    int i = 0;
                    foreach (var item in array)
                    {
                        Visit(item, current, $"[{i++}]");
                    }
                }

                continue;
            }

            foreach (var (field, value) in Fields(current))
            {
                Visit(value, current, "." + field);
            }
        }

        return null;
    }

    private static string Describe(object found, Dictionary<object, (object? Parent, string Step)> parents)
    {
        var steps = new List<string>();
        object? at = found;
        while (at != null)
        {
            var (parent, step) = parents[at];
            steps.Add($"{step} ({Name(at)})");
            at = parent;
        }

        steps.Reverse();
        return string.Join("\n  ", steps);
    }

    private static string Name(object value) => value is SceneObject o ? $"SceneObject '{o.Name}'"
        : value is Component c ? $"{c.GetType().Name} on '{c.SceneObject?.Name}'"
        : value.GetType().Name;

    private static IEnumerable<(string Name, object? Value)> StaticRoots()
    {
        var assemblies = new[] { typeof(Engine).Assembly, typeof(GameApp).Assembly, typeof(Jitter2.World).Assembly };
        var types = new HashSet<Type>();
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                // Open generic classes hold their statics per closed form: take the forms the classes derive from.
                for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                {
                    if (!t.ContainsGenericParameters)
                    {
                        types.Add(t);
                    }
                }
            }
        }

        foreach (var type in types)
        {
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            foreach (var field in type.GetFields(StaticFields))
            {
                if (field.IsLiteral || field.FieldType.IsPointer || field.FieldType.IsByRefLike)
                {
                    continue;
                }

                object? value;
                try
                {
                    value = field.GetValue(null);
                }
                catch (Exception)
                {
                    continue; // thread-static or otherwise unreadable
                }

                yield return ($"{type.Name}.{field.Name}", value);
            }
        }
    }

    private static IEnumerable<(string Name, object? Value)> Fields(object value)
    {
        for (var type = value.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(InstanceFields))
            {
                if (field.FieldType.IsPointer || field.FieldType.IsByRefLike || IsLeaf(field.FieldType) && field.FieldType.IsSealed)
                {
                    continue;
                }

                yield return (field.Name, field.GetValue(value));
            }
        }
    }

    // Types that cannot lead to scene objects.
    private static bool IsLeaf(Type type) =>
        type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || type == typeof(decimal) ||
        typeof(MemberInfo).IsAssignableFrom(type) || typeof(Assembly).IsAssignableFrom(type) ||
        type == typeof(IntPtr) || type == typeof(UIntPtr) || typeof(System.Threading.Thread).IsAssignableFrom(type);
}
