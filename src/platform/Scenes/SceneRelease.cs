using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quorvel.Platform;

/// <summary>
/// Lets go of an unloaded scene. After a load has destroyed the old scene's objects, references to
/// destroyed objects are dropped from the places that outlive a scene, so that nothing of the old
/// scene stays reachable through them:
/// <list type="bullet">
/// <item>static fields of the watched assemblies' classes (controller slots, class-level events):
/// a slot holding a destroyed component or object is emptied, and an event loses the handlers of
/// destroyed components (method groups, and lambdas that captured one);</item>
/// <item>fields of the components kept across scenes: the same for fields, events and lists of
/// components or objects.</item>
/// </list>
/// Destroyed objects already count as gone (<see cref="Component.Exists"/>), so code that checks
/// liveness sees no difference. The fields to look at are found once per class.
/// </summary>
internal sealed class SceneRelease
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly List<FieldInfo> staticFields = new();
    private readonly HashSet<Assembly> watched = new();
    private readonly Dictionary<Type, FieldInfo[]> instanceFields = new();
    private readonly List<SceneObject> scratch = new();

    /// <summary>Adds an assembly whose static fields are released with each scene.</summary>
    public void Watch(Assembly assembly)
    {
        if (!watched.Add(assembly))
        {
            return;
        }

        var seen = new HashSet<Type>();
        foreach (var type in assembly.GetTypes())
        {
            // A generic class holds its statics per closed form: take the forms that classes derive from.
            for (var t = type; t != null && t.Assembly == assembly; t = t.BaseType)
            {
                if (t.ContainsGenericParameters || !seen.Add(t))
                {
                    continue;
                }

                foreach (var field in t.GetFields(Declared | BindingFlags.Static))
                {
                    // Statics are taken by their declared type only: reading a field runs its class's
                    // static set-up, which should not happen for classes the game never touched.
                    if (!field.IsLiteral && IsSlotOrEvent(field.FieldType))
                    {
                        staticFields.Add(field);
                    }
                }
            }
        }
    }

    /// <summary>Drops references to destroyed objects from the statics and from the objects kept across scenes.</summary>
    public void Release(IReadOnlyList<SceneObject> roots)
    {
        foreach (var field in staticFields)
        {
            Release(field, null);
        }

        foreach (var root in roots)
        {
            if (root.IsPersistent && !root.IsDestroyed)
            {
                scratch.Clear();
                Collect(root, scratch);
                foreach (var obj in scratch)
                {
                    foreach (var component in obj.ComponentList)
                    {
                        foreach (var field in FieldsOf(component.GetType()))
                        {
                            Release(field, component);
                        }
                    }
                }
            }
        }

        scratch.Clear();
    }

    private static void Collect(SceneObject obj, List<SceneObject> list)
    {
        list.Add(obj);
        foreach (var child in obj.ChildList)
        {
            Collect(child, list);
        }
    }

    private static void Release(FieldInfo field, object? owner)
    {
        object? value = field.GetValue(owner);
        switch (value)
        {
            case null:
                return;
            case Delegate handlers when !field.IsInitOnly:
                var kept = Prune(handlers);
                if (!ReferenceEquals(kept, handlers))
                {
                    field.SetValue(owner, kept);
                }

                return;
            case IList list when list.GetType().IsGenericType && IsSceneType(list.GetType().GetGenericArguments()[0]):
                for (int i = list.Count - 1; i >= 0; i--)
                {
                    if (IsGone(list[i]))
                    {
                        list.RemoveAt(i);
                    }
                }

                return;
            default:
                if (!field.IsInitOnly && IsGone(value))
                {
                    field.SetValue(owner, null);
                }

                return;
        }
    }

    /// <summary>The handlers whose owner still lives; the same delegate when none is dropped.</summary>
    private static Delegate? Prune(Delegate handlers)
    {
        var list = handlers.GetInvocationList();
        bool anyGone = false;
        foreach (var handler in list)
        {
            anyGone |= OwnerIsGone(handler.Target, depth: 0);
        }

        if (!anyGone)
        {
            return handlers;
        }

        Delegate? kept = null;
        foreach (var handler in list)
        {
            if (!OwnerIsGone(handler.Target, depth: 0))
            {
                kept = Delegate.Combine(kept, handler);
            }
        }

        return kept;
    }

    // A handler's owner: the component or object it was made on, or the one a lambda captured
    // (a lambda's closure, and the closure around that).
    private static bool OwnerIsGone(object? target, int depth)
    {
        if (target == null)
        {
            return false;
        }

        if (IsGone(target))
        {
            return true;
        }

        if (depth > 1 || !target.GetType().IsDefined(typeof(CompilerGeneratedAttribute), false))
        {
            return false;
        }

        foreach (var field in target.GetType().GetFields(Declared | BindingFlags.Instance))
        {
            if (!field.FieldType.IsValueType && OwnerIsGone(field.GetValue(target), depth + 1))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsGone(object? value) => value switch
    {
        Component component => component.IsDestroyed || component.SceneObject is null or { IsDestroyed: true },
        SceneObject obj => obj.IsDestroyed,
        _ => false,
    };

    private FieldInfo[] FieldsOf(Type type)
    {
        if (!instanceFields.TryGetValue(type, out var fields))
        {
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var field in t.GetFields(Declared | BindingFlags.Instance))
                {
                    if (MayHoldScene(field))
                    {
                        list.Add(field);
                    }
                }
            }

            fields = list.ToArray();
            instanceFields.Add(type, fields);
        }

        return fields;
    }

    // Fields that can hold a component, an object, a handler or a list of them; values are checked
    // at run time, so a field typed as a base class or interface counts too.
    private static bool MayHoldScene(FieldInfo field)
    {
        var type = field.FieldType;
        if (type.IsValueType || type.IsPointer || type == typeof(string) || type.IsArray)
        {
            return false;
        }

        if (typeof(IList).IsAssignableFrom(type))
        {
            return type.IsGenericType && IsSceneType(type.GetGenericArguments()[0]);
        }

        return !type.IsSealed || IsSceneType(type) || typeof(Delegate).IsAssignableFrom(type);
    }

    private static bool IsSlotOrEvent(Type type) =>
        typeof(Component).IsAssignableFrom(type) || typeof(SceneObject).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type) ||
        typeof(IList).IsAssignableFrom(type) && type.IsGenericType &&
        (typeof(Component).IsAssignableFrom(type.GetGenericArguments()[0]) || typeof(SceneObject).IsAssignableFrom(type.GetGenericArguments()[0]));

    private static bool IsSceneType(Type type) =>
        typeof(Component).IsAssignableFrom(type) || typeof(SceneObject).IsAssignableFrom(type) ||
        type.IsInterface || type == typeof(object);
}
