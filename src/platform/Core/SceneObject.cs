using System.Numerics;

namespace Quorvel.Platform;

/// <summary>
/// A named node of the scene tree: tag, layer, active flag, parent and children, a transform and
/// components. Templates are scene objects that belong to no engine and never run.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    internal SceneObject(Engine? engine, string name, bool isTemplate)
    {
        Engine = engine;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    /// <summary>Makes a template root: a tree that is copied into scenes and never runs itself.</summary>
    public static SceneObject CreateTemplate(string name) => new(null, name, isTemplate: true);

    /// <summary>A deep copy of a template as a new template (to build templates from other templates).</summary>
    public static SceneObject CopyTemplate(SceneObject template) => TemplateCloner.Clone(template, null, -1);

    /// <summary>The engine this object lives in; none for templates.</summary>
    public Engine? Engine { get; internal set; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and drawing layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set => layer = Math.Clamp(value, 0, 31);
    }

    public Transform Transform { get; }

    public bool IsTemplate { get; }

    public SceneObject? Parent { get; private set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active; never true for templates or destroyed objects.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Destroyed at the end of a frame; such an object counts as absent everywhere.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was called; the object goes at the end of this frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>Survives scene loads (roots only).</summary>
    public bool IsPersistent { get; internal set; }

    /// <summary>The build index of the scene this object was created in, or -1 (templates, persistent objects).</summary>
    public int SceneIndex { get; internal set; } = -1;

    public int ChildCount => children.Count;

    internal List<SceneObject> ChildList => children;

    internal List<Component> ComponentList => components;

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public SceneObject GetChild(int index) => children[index];

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>True for a live object: not destroyed. Use it on references that may outlive their object.</summary>
    public static bool Exists(SceneObject? obj) => obj is { IsDestroyed: false };

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        activeSelf = value;
        Engine?.Lifecycle.OnActiveSelfChanged(this);
    }

    /// <summary>Makes a child object below this one (a template child when this is a template).</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(Engine, name, IsTemplate);
        child.SceneIndex = SceneIndex;
        child.AttachTo(this, children.Count);
        child.ActiveInHierarchy = child.ComputeActiveInHierarchy();
        return child;
    }

    /// <summary>Moves this object below <paramref name="parent"/> (or to the root), keeping its world pose unless told otherwise.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent || IsDestroyed)
        {
            return;
        }

        if (parent != null && (parent.IsTemplate != IsTemplate || parent.IsAncestorOrSelf(this)))
        {
            throw new InvalidOperationException($"Cannot place '{Name}' below '{parent.Name}'.");
        }

        Vector3 position = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        Vector3 scale = Transform.LossyScale;
        bool wasActive = ActiveInHierarchy;

        Detach();
        if (parent != null)
        {
            AttachTo(parent, parent.children.Count);
        }
        else
        {
            Engine?.Lifecycle.AddRoot(this);
        }

        if (keepWorldPose)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
            Vector3 parentScale = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        else
        {
            Transform.MarkDirty();
        }

        if (Engine != null)
        {
            Engine.Lifecycle.OnHierarchyActivityMaybeChanged(this, wasActive);
        }
        else
        {
            ActiveInHierarchy = ComputeActiveInHierarchy();
        }
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? Engine?.Lifecycle.RootIndex(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            return;
        }

        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? current = this;
        int start = 0;
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            current = current.FindDirectChild(segment);
            if (slash < 0)
            {
                return current;
            }

            start = slash + 1;
        }

        return current;
    }

    /// <summary>The first object named <paramref name="name"/> anywhere below this one, depth first in sibling order.</summary>
    public SceneObject? FindInDescendants(string name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Name == name)
            {
                return child;
            }

            var deeper = child.FindInDescendants(name);
            if (deeper != null)
            {
                return deeper;
            }
        }

        return null;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' has been destroyed.");
        }

        component.SceneObject = this;
        components.Add(component);
        Engine?.Lifecycle.OnComponentAdded(component);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForSearch())
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForSearch())
        {
            return;
        }

        GetComponents(results);
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of type T on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node != null; node = node.Parent)
        {
            var found = node.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public bool IsAncestorOrSelf(SceneObject other)
    {
        for (var node = other; node != null; node = node.Parent)
        {
            if (node == this)
            {
                return true;
            }
        }

        return false;
    }

    internal bool ComputeActiveInHierarchy() =>
        !IsTemplate && !IsDestroyed && activeSelf && (Parent == null || Parent.ActiveInHierarchy);

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;

    internal void AttachTo(SceneObject parent, int index)
    {
        Parent = parent;
        parent.children.Insert(index, this);
        Transform.MarkDirty();
    }

    internal void Detach()
    {
        if (Parent != null)
        {
            Parent.children.Remove(this);
            Parent = null;
        }
        else
        {
            Engine?.Lifecycle.RemoveRoot(this);
        }
    }

    private bool IsActiveForSearch() => IsTemplate ? activeSelf : ActiveInHierarchy;

    private SceneObject? FindDirectChild(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            if (name.SequenceEqual(children[i].Name.AsSpan()))
            {
                return children[i];
            }
        }

        return null;
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    public override string ToString() => $"SceneObject({Name})";
}
