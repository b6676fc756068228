using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Quorvel.Platform;

/// <summary>
/// Deep copy of a scene-object tree: the same structure, names, tags, layers, flags and local poses,
/// and a new instance of every component (its constructor runs) that takes the original's values of
/// all its writable fields; readonly fields keep their fresh values, so a component's own runtime
/// containers are never shared. References to objects, transforms and components inside the copied
/// tree point to their copies. Lists and arrays of such references, and of plain values, are copied;
/// everything else (materials, meshes, records) is shared by reference.
/// </summary>
internal static class TemplateCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    // Per component class, a compiled copy of its writable fields: plain values are assigned without
    // boxing, references go through the remapping. Made once per class and process.
    private static readonly ConcurrentDictionary<Type, Action<Component, Component, Dictionary<object, object>>> copiers = new();

    private static readonly MethodInfo remapMethod = typeof(TemplateCloner).GetMethod(nameof(Remap), BindingFlags.NonPublic | BindingFlags.Static)!;

    // The copy's working map and pairs, kept for the next copy on this thread (a copy in play, such as
    // a bitten human's zombie, then makes only the objects themselves). Emptied after every copy, so
    // they hold nothing of a scene; a copy made while one is under way gets fresh ones.
    [ThreadStatic] private static Dictionary<object, object>? spareMap;
    [ThreadStatic] private static List<(Component Source, Component Copy)>? sparePairs;

    public static SceneObject Clone(SceneObject original, Engine? engine, int sceneIndex)
    {
        var map = spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = sparePairs ?? new List<(Component Source, Component Copy)>();
        spareMap = null;
        sparePairs = null;
        try
        {
            var root = CloneTree(original, engine, sceneIndex, map, pairs);
            foreach (var (source, copy) in pairs)
            {
                CopyFields(source, copy, map);
            }

            return root;
        }
        finally
        {
            map.Clear();
            pairs.Clear();
            spareMap = map;
            sparePairs = pairs;
        }
    }

    private static SceneObject CloneTree(SceneObject source, Engine? engine, int sceneIndex,
        Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(engine, source.Name, isTemplate: engine == null)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            SceneIndex = sceneIndex,
        };
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var component in source.ComponentList)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            clone.SetEnabledRaw(component.Enabled);
            clone.SceneObject = copy;
            copy.ComponentList.Add(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }

        foreach (var child in source.ChildList)
        {
            var childCopy = CloneTree(child, engine, sceneIndex, map, pairs);
            childCopy.AttachTo(copy, copy.ChildList.Count);
        }

        return copy;
    }

    private static void CopyFields(Component source, Component copy, Dictionary<object, object> map) =>
        copiers.GetOrAdd(source.GetType(), static type => BuildCopier(type))(source, copy, map);

    private static Action<Component, Component, Dictionary<object, object>> BuildCopier(Type type)
    {
        var source = Expression.Parameter(typeof(Component), "source");
        var copy = Expression.Parameter(typeof(Component), "copy");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var from = Expression.Variable(type, "from");
        var to = Expression.Variable(type, "to");
        var steps = new List<Expression> { Expression.Assign(from, Expression.Convert(source, type)), Expression.Assign(to, Expression.Convert(copy, type)) };
        foreach (var field in FieldsOf(type))
        {
            Expression value = Expression.Field(from, field);
            if (!field.FieldType.IsValueType)
            {
                value = Expression.Convert(
                    Expression.Call(remapMethod, Expression.Convert(value, typeof(object)), Expression.Constant(field.FieldType, typeof(Type)), map),
                    field.FieldType);
            }

            steps.Add(Expression.Assign(Expression.Field(to, field), value));
        }

        return Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(
            Expression.Block([from, to], steps), source, copy, map).Compile();
    }

    private static object? Remap(object? value, Type declared, Dictionary<object, object> map) =>
        value == null ? null : RemapValue(value, declared, map);

    private static object? RemapValue(object value, Type declared, Dictionary<object, object> map)
    {
        if (value is SceneObject or Transform or Component)
        {
            return map.TryGetValue(value, out var mapped) ? mapped : value;
        }

        if (value is Array array && array.Rank == 1)
        {
            var elementType = array.GetType().GetElementType()!;
            if (!IsCopiedElement(elementType))
            {
                return value;
            }

            if (elementType.IsValueType || elementType == typeof(string))
            {
                return array.Clone(); // plain values: a copy of the same values
            }

            var copy = Array.CreateInstance(elementType, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                object? element = array.GetValue(i);
                copy.SetValue(element == null ? null : RemapValue(element, elementType, map), i);
            }

            return copy;
        }

        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            if (!IsCopiedElement(elementType))
            {
                return value;
            }

            if (elementType.IsValueType || elementType == typeof(string))
            {
                return Activator.CreateInstance(type, value); // plain values: copied by the list itself, unboxed
            }

            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (object? element in source)
            {
                copy.Add(element == null ? null : RemapValue(element, elementType, map));
            }

            return copy;
        }

        return value;
    }

    // Lists of scene references or of plain values get their own copy; lists of shared things stay shared.
    private static bool IsCopiedElement(Type type) =>
        type.IsValueType || type == typeof(string) || typeof(SceneObject).IsAssignableFrom(type) ||
        typeof(Transform).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type);

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current != null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                                    BindingFlags.DeclaredOnly))
            {
                if (!field.IsInitOnly)
                {
                    fields.Add(field);
                }
            }
        }

        return fields.ToArray();
    });
}
