/*
 * Checks the object tree: how transforms combine through parents, how children are found, how
 * templates are copied, and how the resource registry lists and caches them. Templates are made
 * without an engine, so the search and registry tests need no harness. The copy test fills a
 * Holder component with different kinds of field and compares the copy with its template. Vector
 * results go through AssertNear, as rotation leaves small float errors.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Core;

public class SceneTreeTests
{
    /// <summary>
    /// Its fields cover the cases a copy must tell apart: references inside the template,
    /// references outside it, collections, plain values, an arbitrary shared object and a readonly
    /// field.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Target;
        public Holder? Peer;
        public Transform? Outside;
        public List<SceneObject> Children = new();
        public int[] Numbers = Array.Empty<int>();
        public string Label = "";
        public object? Shared;
        public readonly List<int> Runtime = new();
    }

    [Fact]
    public void TransformsComposeThroughParentsAndKeepWorldPoseWhenReparented()
    {
        using var h = new EngineHarness();
        SceneObject parent = null!, child = null!;
        h.LoadScene(e =>
        {
            parent = e.CreateObject("Parent");
            child = parent.CreateChild("Child");
        });
        parent.Transform.LocalPosition = new Vector3(1, 2, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The parent applies scale, then rotation, then position: (1, 0, 0) becomes (2, 0, 0),
        // then (0, 2, 0), then (1, 4, 0).
        AssertNear(new Vector3(1, 4, 0), child.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));

        child.SetParent(null);
        AssertNear(new Vector3(1, 4, 0), child.Transform.Position);
        // Keeping the world pose moves the parent's scale into the child's own local scale.
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);

        // Without keeping the world pose, the local values stay and the parent's pose applies to them.
        child.SetParent(parent, keepWorldPose: false);
        AssertNear(new Vector3(1, 4, 0), child.Transform.LocalPosition);
        // The local (1, 4, 0) is scaled to (2, 8, 0), turned to (-8, 2, 0) and moved by (1, 2, 0),
        // which gives (-7, 4, 0).
        AssertNear(new Vector3(-7, 4, 0), child.Transform.Position);
    }

    [Fact]
    public void FindsChildrenByNameAndPathInSiblingOrder()
    {
        var root = SceneObject.CreateTemplate("Piece");
        var linker = root.CreateChild("Linker");
        linker.CreateChild("Target");
        root.CreateChild("Floor");
        root.CreateChild("Floor");
        Assert.Equal("Target", root.Find("Linker/Target")!.Name);
        Assert.Null(root.Find("Linker/Missing"));
        // Names need not be unique among siblings; Find returns the first match in creation order.
        Assert.Same(root.GetChild(1), root.Find("Floor"));
        Assert.Equal(new[] { "Linker", "Floor", "Floor" }, root.Children.Select(c => c.Name));
        // Find takes a path from the root, while FindInDescendants reaches a deeper object by its
        // bare name.
        Assert.Equal("Target", root.FindInDescendants("Target")!.Name);
    }

    [Fact]
    public void CopiesOfTemplatesRemapInnerReferencesAndShareTheRest()
    {
        using var h = new EngineHarness();
        h.LoadScene(_ => { });
        var outside = h.Engine.CreateObject("Outside");
        var shared = new object();
        var template = SceneObject.CreateTemplate("Thing");
        template.Tag = "Coin";
        template.Layer = 5;
        var inner = template.CreateChild("Inner");
        inner.SetActive(false);
        var holder = template.AddComponent<Holder>();
        var peer = inner.AddComponent<Holder>();
        holder.Target = inner;
        holder.Peer = peer;
        holder.Outside = outside.Transform;
        holder.Children.Add(inner);
        holder.Numbers = new[] { 1, 2 };
        holder.Label = "x";
        holder.Shared = shared;
        // Gives the readonly list some content, so that an empty list in the copy proves it was
        // not carried over.
        holder.Runtime.Add(99);

        var copy = h.Engine.Instantiate(template, new Vector3(0, -10, 0), Quaternion.Identity);
        var copied = copy.GetComponent<Holder>()!;
        var copiedInner = copy.Find("Inner")!;
        Assert.Equal("Thing", copy.Name);
        Assert.Equal("Coin", copy.Tag);
        Assert.Equal(5, copy.Layer);
        Assert.False(copiedInner.ActiveSelf);
        // A reference into the template must point to the matching object in the copy. If it still
        // pointed to the template, changing one copy would alter the source of later ones.
        Assert.Same(copiedInner, copied.Target);
        Assert.Same(copiedInner.GetComponent<Holder>(), copied.Peer);
        // Objects outside the template have no counterpart in the copy, so the reference is kept
        // as it is.
        Assert.Same(outside.Transform, copied.Outside);
        Assert.Same(copiedInner, Assert.Single(copied.Children));
        // Lists and arrays are new instances, so editing a copy's collection leaves the template's
        // alone; list elements are remapped like single references.
        Assert.NotSame(holder.Children, copied.Children);
        Assert.NotSame(holder.Numbers, copied.Numbers);
        Assert.Equal(holder.Numbers, copied.Numbers);
        Assert.Equal("x", copied.Label);
        Assert.Same(shared, copied.Shared);
        Assert.Empty(copied.Runtime); // readonly runtime state starts fresh
        Assert.Equal(-10f, copy.Transform.Position.Y);
        Assert.True(copy.ActiveInHierarchy);
        Assert.True(copied.IsActiveAndEnabled);
        // The template never becomes active in the hierarchy, though its copy does at once.
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void ResourcesListEveryTemplateBelowAPathInNameOrder()
    {
        var registry = new ResourceRegistry();
        int builds = 0;
        registry.Register("Levels/Mall/1/Zeta", () => { builds++; return SceneObject.CreateTemplate("Zeta"); });
        registry.Register("Levels/Mall/1/Alpha", () => SceneObject.CreateTemplate("Alpha"));
        registry.Register("Levels/Mall/1/Sub/Beta", () => SceneObject.CreateTemplate("Beta"));
        registry.Register("Levels/Mall/2/Gamma", () => SceneObject.CreateTemplate("Gamma"));
        // Beta lies one folder deeper and is still listed, and the order follows the names, not
        // the order of registration.
        Assert.Equal(new[] { "Alpha", "Beta", "Zeta" }, registry.LoadAll("Levels/Mall/1").Select(t => t.Name));
        Assert.Empty(registry.LoadAll("Levels/Mall/3"));
        Assert.Same(registry.Load("Levels/Mall/1/Zeta"), registry.Load("/Levels/Mall/1/Zeta/"));
        // The factory runs once: LoadAll and both Load calls share one built template, and slashes
        // at either end of a path are ignored.
        Assert.Equal(1, builds);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
