using System.Numerics;

namespace Quorvel.Platform;

/// <summary>
/// Draws the fixed mesh parts below its object as a few merged meshes, one per material and outline
/// look, placed with this object's transform: a level piece's many boxes cost a few instances instead
/// of one each. A part is merged when its renderer is marked <see cref="MeshRenderer.Static"/>, is
/// enabled on an active object when the batch is first refreshed, is opaque and is not mirrored;
/// groups of one part are left alone. The merged vertices are the parts' own, moved into this
/// object's space (normals and outline directions with them), so a merged piece draws the same
/// triangles. Each refresh (every late update and every drawing) checks the parts: one that has moved
/// against this object, was switched off or destroyed, or changed its mesh, material, outline or layer
/// leaves the batch for good and is drawn on its own again; its triangles are folded away in place in
/// its group's merged mesh (a group left with one part gives it back).
/// So breaking, hiding or recolouring a part through its renderer still shows; changing a shared
/// material's values shows as before. This object may move, turn and scale evenly.
/// Copies of one template share their merged meshes: a copy whose group holds the same parts, placed
/// the same, as a group merged before takes that mesh instead of merging again (a piece streamed in
/// allocates no vertex arrays, and alike pieces draw as instances of one mesh). A part leaving a
/// shared group gives the whole group back to be drawn part by part, since the mesh is not its own.
/// </summary>
public sealed class StaticBatch : Component
{
    // Readonly: every copy of a template starts with a fresh, empty state.
    private readonly BatchState state = new();

    // Not readonly: copies of a template take the template's, so they share what they merge.
    private SharedMerges shared = new();

    /// <summary>Parts drawn merged right now.</summary>
    public int MergedPartCount
    {
        get
        {
            int count = 0;
            foreach (var part in state.Parts)
            {
                count += part.Merged ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>The merged meshes drawn for this batch, one per group (in this object's space).</summary>
    public int GroupCount => state.Groups.Count;

    /// <summary>A merged mesh, in this object's space.</summary>
    public Mesh GroupMesh(int index) => state.Groups[index].Merged!;

    /// <summary>The material a merged mesh is drawn with.</summary>
    public Material GroupMaterial(int index) => state.Groups[index].Material;

    /// <summary>Whether a renderer is drawn as part of a merged mesh of this batch right now.</summary>
    public bool IsMerged(MeshRenderer renderer) => renderer.BatchSlot.Owner == this;

    protected internal override void OnEnable() => WorldRenderer.Of(Engine).AddBatch(this);

    // A batch switched off on its own (its object still active) gives its parts back; one whose object
    // goes inactive keeps them, and stays known to the renderer, for when it comes back (pooled
    // pieces): its merged meshes keep their GPU copies meanwhile.
    protected internal override void OnDisable()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            Engine.GetSystem<WorldRenderer>()?.RemoveBatch(this);
            Dissolve();
        }
    }

    protected internal override void OnDestroy()
    {
        Engine.GetSystem<WorldRenderer>()?.RemoveBatch(this);
        Dissolve();
    }

    protected internal override void LateUpdate() => Refresh();

    /// <summary>Merges the parts on first use, then lets go of the parts that no longer fit.</summary>
    public void Refresh()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (!state.Built)
        {
            Build();
            return;
        }

        if (state.Groups.Count == 0)
        {
            return;
        }

        var root = Transform;
        bool rootMoved = root.Version != state.RootVersion;
        Matrix4x4 toRoot = default;
        if (rootMoved)
        {
            state.RootVersion = root.Version;
            if (!EvenScale(root.LossyScale) || !Matrix4x4.Invert(root.LocalToWorldMatrix, out toRoot))
            {
                // Merged parts cannot follow an uneven scale: everything is drawn on its own again.
                Dissolve();
                return;
            }
        }

        bool changed = false;
        var parts = state.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!part.Merged)
            {
                continue;
            }

            if (StillFits(part, rootMoved, ref toRoot))
            {
                continue;
            }

            Release(part);
            state.Groups[part.Group].Dirty = true;
            changed = true;
        }

        if (changed)
        {
            RebuildDirtyGroups();
        }
    }

    private bool StillFits(Part part, bool rootMoved, ref Matrix4x4 toRoot)
    {
        var renderer = part.Renderer;
        if (!Component.Exists(renderer) || !renderer.IsActiveAndEnabled || renderer.Mesh != part.Mesh ||
            part.Mesh.Version != part.MeshVersion || renderer.SharedMaterial != part.Material || part.Material.IsTransparent ||
            Look.Of(renderer, part.Material) != part.Look)
        {
            return false;
        }

        var transform = renderer.Transform;
        if (transform.Version == part.TransformVersion)
        {
            return true;
        }

        // Something above or on the part changed: it still fits when it sits where it did in this object's space.
        if (!rootMoved && !Matrix4x4.Invert(Transform.LocalToWorldMatrix, out toRoot))
        {
            return false;
        }

        if (!Close(transform.LocalToWorldMatrix * toRoot, part.ToRoot))
        {
            return false;
        }

        part.TransformVersion = transform.Version;
        return true;
    }

    private void Build()
    {
        state.Built = true;
        var root = Transform;
        state.RootVersion = root.Version;
        if (!EvenScale(root.LossyScale) || !Matrix4x4.Invert(root.LocalToWorldMatrix, out var toRoot))
        {
            return;
        }

        var found = shared.Found;
        found.Clear();
        SceneObject.GetComponentsInChildren(found);
        var groups = state.Groups;
        foreach (var renderer in found)
        {
            var mesh = renderer.Mesh;
            var material = renderer.SharedMaterial;
            if (!renderer.Static || !renderer.IsActiveAndEnabled || renderer.BatchSlot.Owner != null || mesh == null ||
                mesh.VertexCount == 0 || material == null || material.IsTransparent || NearestBatch(renderer) != this)
            {
                continue;
            }

            var relative = renderer.Transform.LocalToWorldMatrix * toRoot;
            if (relative.GetDeterminant() <= 1e-12f)
            {
                // Mirrored or flat parts stay on their own (the renderer draws those as they are).
                continue;
            }

            var part = new Part(renderer, mesh, material, relative);
            int group = FindGroup(part);
            part.Group = group;
            groups[group].Parts.Add(part);
            groups[group].VertexCount += mesh.VertexCount;
            state.Parts.Add(part);
        }

        found.Clear();
        Dictionary<Mesh, Vector3[]>? directions = null;
        for (int g = 0; g < groups.Count; g++)
        {
            if (!TakeShared(groups[g]))
            {
                directions ??= new Dictionary<Mesh, Vector3[]>();
                Merge(groups[g], directions);
                if (groups[g].Merged != null)
                {
                    shared.Remember(groups[g]);
                }
            }
        }

        RemoveEmptyGroups();
        var world = WorldRenderer.Of(Engine);
        foreach (var group in groups)
        {
            world.UploadSoon(group.Merged!);
        }
    }

    // A group made of the very parts of one merged before (same meshes, looks and places) draws that mesh.
    private bool TakeShared(Group group)
    {
        if (group.Parts.Count < 2 || shared.Find(group) is not { } merged)
        {
            return false;
        }

        foreach (var part in group.Parts)
        {
            part.Renderer.BatchSlot.Owner = this;
        }

        group.Merged = merged;
        group.Shared = true;
        group.Representative = group.Parts[0].Renderer;
        return true;
    }

    // The batch a part belongs to: the closest one above it; none when a body below that batch moves it.
    private static StaticBatch? NearestBatch(MeshRenderer renderer)
    {
        for (var node = renderer.SceneObject; node != null; node = node.Parent)
        {
            if (node.GetComponent<StaticBatch>() is { } batch)
            {
                return batch;
            }

            if (node.GetComponent<Rigidbody>() != null)
            {
                return null;
            }
        }

        return null;
    }

    private int FindGroup(Part part)
    {
        var groups = state.Groups;
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (group.Look == part.Look && group.VertexCount + part.Mesh.VertexCount <= Mesh.MaxVertices)
            {
                return g;
            }
        }

        groups.Add(new Group(part));
        return groups.Count - 1;
    }

    // A part leaving a group that keeps two or more parts only has its triangles folded to nothing in
    // the merged mesh, in place: the other parts' vertices stay as they are, so play (panes breaking,
    // parts knocked loose) allocates nothing. A group left with one part gives it back.
    private void RebuildDirtyGroups()
    {
        bool emptied = false;
        foreach (var group in state.Groups)
        {
            if (!group.Dirty)
            {
                continue;
            }

            group.Dirty = false;
            var parts = group.Parts;
            int kept = 0;
            foreach (var part in parts)
            {
                kept += part.Merged ? 1 : 0;
            }

            if (group.Shared)
            {
                // The mesh is shared with other copies, so it is not folded: the parts draw on their own.
                foreach (var part in parts)
                {
                    Release(part);
                }

                parts.Clear();
                group.Merged = null;
                emptied = true;
                continue;
            }

            if (kept < 2)
            {
                parts.RemoveAll(p => !p.Merged);
                Merge(group, null);
                emptied = true;
                continue;
            }

            var triangles = group.Merged!.Triangles;
            foreach (var part in parts)
            {
                if (!part.Merged && part.IndexCount > 0)
                {
                    // Every corner on one vertex: a triangle of no area, which draws no pixel (outline included).
                    Array.Fill(triangles, triangles[part.FirstIndex], part.FirstIndex, part.IndexCount);
                }
            }

            parts.RemoveAll(p => !p.Merged);
            group.Representative = parts[0].Renderer;
            group.Merged.MarkChanged();
        }

        if (emptied)
        {
            RemoveEmptyGroups();
        }
        else
        {
            state.Parts.RemoveAll(p => !p.Merged);
        }
    }

    // Groups of one part are not worth a mesh of their own: the part is drawn as it is.
    private void Merge(Group group, Dictionary<Mesh, Vector3[]>? directions)
    {
        group.Dirty = false;
        group.Merged = null;
        if (group.Parts.Count < 2)
        {
            foreach (var part in group.Parts)
            {
                Release(part);
            }

            group.Parts.Clear();
            return;
        }

        int vertexCount = 0, indexCount = 0;
        foreach (var part in group.Parts)
        {
            vertexCount += part.Mesh.VertexCount;
            indexCount += part.Mesh.Triangles.Length;
        }

        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var outlineNormals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var triangles = new int[indexCount];
        Color[]? colors = null;
        foreach (var part in group.Parts)
        {
            if (part.Mesh.Colors != null)
            {
                colors = new Color[vertexCount];
                Array.Fill(colors, Color.White);
                break;
            }
        }

        directions ??= new Dictionary<Mesh, Vector3[]>();
        int v = 0, t = 0;
        foreach (var part in group.Parts)
        {
            var mesh = part.Mesh;
            if (!directions.TryGetValue(mesh, out var outline))
            {
                outline = GpuResources.OutlineDirections(mesh);
                directions.Add(mesh, outline);
            }

            var m = part.ToRoot;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                vertices[v + i] = Vector3.Transform(mesh.Vertices[i], m);
                normals[v + i] = Unit(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
                outlineNormals[v + i] = Unit(Vector3.TransformNormal(outline[i], normalMatrix));
                uvs[v + i] = mesh.Uvs[i];
                if (colors != null && mesh.Colors != null)
                {
                    colors[v + i] = mesh.Colors[i];
                }
            }

            var source = mesh.Triangles;
            for (int i = 0; i < source.Length; i++)
            {
                triangles[t + i] = source[i] + v;
            }

            part.Renderer.BatchSlot.Owner = this;
            part.FirstIndex = t;
            part.IndexCount = source.Length;
            v += mesh.VertexCount;
            t += source.Length;
        }

        group.Representative = group.Parts[0].Renderer;
        group.Merged = new Mesh(vertices, triangles, normals, uvs, SceneObject.Name + " (merged " + group.Material.Name + ")", colors)
        {
            OutlineNormals = outlineNormals,
        };
    }

    private void RemoveEmptyGroups()
    {
        var groups = state.Groups;
        groups.RemoveAll(g => g.Merged == null);
        for (int g = 0; g < groups.Count; g++)
        {
            foreach (var part in groups[g].Parts)
            {
                part.Group = g;
            }
        }

        state.Parts.RemoveAll(p => !p.Merged);
    }

    private void Release(Part part)
    {
        part.Merged = false;
        if (part.Renderer.BatchSlot.Owner == this)
        {
            part.Renderer.BatchSlot.Owner = null;
        }
    }

    /// <summary>Gives every part back to be drawn on its own and forgets the merged meshes.</summary>
    private void Dissolve()
    {
        foreach (var part in state.Parts)
        {
            Release(part);
        }

        state.Parts.Clear();
        state.Groups.Clear();
        state.Built = false;
    }

    internal int DrawGroupCount => state.Groups.Count;

    internal void GetDrawGroup(int index, out Mesh mesh, out Material material, out MeshRenderer representative, out int layer)
    {
        var group = state.Groups[index];
        mesh = group.Merged!;
        material = group.Material;
        representative = group.Representative!;
        layer = group.Layer;
    }

    private static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-12f ? v / length : Vector3.UnitY;
    }

    private static bool EvenScale(Vector3 s)
    {
        float x = MathF.Abs(s.X), y = MathF.Abs(s.Y), z = MathF.Abs(s.Z);
        float largest = MathF.Max(x, MathF.Max(y, z));
        return largest > 0f && MathF.Max(x, MathF.Max(y, z)) - MathF.Min(x, MathF.Min(y, z)) <= largest * 1e-4f &&
               s.X > 0f && s.Y > 0f && s.Z > 0f;
    }

    // Within a millimetre (or a ten-thousandth of a turn) of where the part was merged.
    private static bool Close(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float tolerance = 1e-3f;
        return MathF.Abs(a.M11 - b.M11) <= tolerance && MathF.Abs(a.M12 - b.M12) <= tolerance && MathF.Abs(a.M13 - b.M13) <= tolerance &&
               MathF.Abs(a.M21 - b.M21) <= tolerance && MathF.Abs(a.M22 - b.M22) <= tolerance && MathF.Abs(a.M23 - b.M23) <= tolerance &&
               MathF.Abs(a.M31 - b.M31) <= tolerance && MathF.Abs(a.M32 - b.M32) <= tolerance && MathF.Abs(a.M33 - b.M33) <= tolerance &&
               MathF.Abs(a.M41 - b.M41) <= tolerance && MathF.Abs(a.M42 - b.M42) <= tolerance && MathF.Abs(a.M43 - b.M43) <= tolerance;
    }

    /// <summary>
    /// The merged meshes of one template's copies, with what each was merged from: its look and its
    /// parts' meshes and places, in order. Meshes and materials are shared assets, so nothing here
    /// holds the scene; a handful of groups is kept, enough for a template and its variants.
    /// </summary>
    private sealed class SharedMerges
    {
        private const int MaxKept = 16;

        // Made on first use: every copy of a template makes one of these before taking the template's.
        private List<Kept>? kept;
        private List<MeshRenderer>? found;

        /// <summary>Scratch for gathering renderers (one batch builds at a time).</summary>
        public List<MeshRenderer> Found => found ??= new List<MeshRenderer>();

        public Mesh? Find(Group group)
        {
            if (kept == null)
            {
                return null;
            }

            foreach (var entry in kept)
            {
                if (entry.Matches(group))
                {
                    return entry.Merged;
                }
            }

            return null;
        }

        public void Remember(Group group)
        {
            kept ??= new List<Kept>();
            if (kept.Count < MaxKept)
            {
                kept.Add(new Kept(group));
            }
        }

        private sealed class Kept(Group group)
        {
            private readonly Look look = group.Look;
            private readonly Mesh[] meshes = group.Parts.Select(p => p.Mesh).ToArray();
            private readonly int[] versions = group.Parts.Select(p => p.MeshVersion).ToArray();
            private readonly Matrix4x4[] places = group.Parts.Select(p => p.ToRoot).ToArray();

            public Mesh Merged { get; } = group.Merged!;

            public bool Matches(Group other)
            {
                if (other.Look != look || other.Parts.Count != meshes.Length)
                {
                    return false;
                }

                for (int i = 0; i < meshes.Length; i++)
                {
                    var part = other.Parts[i];
                    if (part.Mesh != meshes[i] || part.MeshVersion != versions[i] || part.Mesh.Version != versions[i] ||
                        !Close(part.ToRoot, places[i]))
                    {
                        return false;
                    }
                }

                return true;
            }
        }
    }

    /// <summary>What a part is drawn with: parts merge only with parts of the same look.</summary>
    private readonly record struct Look(Material Material, bool Outline, float OutlineWidth, Color OutlineColor, int Layer, int SortingOrder)
    {
        public static Look Of(MeshRenderer renderer, Material material) =>
            new(material, renderer.Outline, renderer.OutlineWidth, renderer.OutlineColor, renderer.SceneObject.Layer, renderer.SortingOrder);
    }

    private sealed class BatchState
    {
        public readonly List<Part> Parts = new();
        public readonly List<Group> Groups = new();
        public bool Built;
        public int RootVersion;
    }

    private sealed class Part(MeshRenderer renderer, Mesh mesh, Material material, Matrix4x4 toRoot)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Mesh Mesh = mesh;
        public readonly int MeshVersion = mesh.Version;
        public readonly Look Look = Look.Of(renderer, material);
        public Material Material => Look.Material;
        public readonly Matrix4x4 ToRoot = toRoot;
        public int TransformVersion = renderer.Transform.Version;
        public int Group;
        public bool Merged = true;

        // Where this part's triangles sit in its group's merged mesh.
        public int FirstIndex;
        public int IndexCount;
    }

    private sealed class Group(Part first)
    {
        public readonly List<Part> Parts = new();

        /// <summary>The merged mesh is another copy's too (never folded in place).</summary>
        public bool Shared;
        public readonly Look Look = first.Look;
        public Material Material => Look.Material;
        public int Layer => Look.Layer;
        public int VertexCount;
        public Mesh? Merged;
        public MeshRenderer? Representative;
        public bool Dirty;
    }
}

/// <summary>The static batch a mesh renderer is drawn through; fresh in every copy of a template.</summary>
internal sealed class BatchSlot
{
    public StaticBatch? Owner;
}

public sealed unsafe partial class WorldRenderer
{
    private readonly List<StaticBatch> batches = new();

    internal void AddBatch(StaticBatch batch)
    {
        if (!batches.Contains(batch))
        {
            batches.Add(batch);
        }
    }

    internal void RemoveBatch(StaticBatch batch) => batches.Remove(batch);

    // Merged meshes to upload at the next drawn frame: a piece merged while the round loads is
    // uploaded then, not at its first sight in play.
    private readonly List<Mesh> pendingUploads = new();

    internal void UploadSoon(Mesh mesh)
    {
        // Headless nothing is drawn, so nothing would take them.
        if (!Engine.IsHeadless)
        {
            pendingUploads.Add(mesh);
        }
    }

    /// <summary>Uploads the meshes of batches merged since the last drawn frame (only those still held).</summary>
    internal void UploadPending<T>(MeshUploads<T> uploads)
        where T : struct
    {
        for (int i = 0; i < pendingUploads.Count; i++)
        {
            if (IsHeldByBatch(pendingUploads[i]))
            {
                uploads.Get(pendingUploads[i]);
            }
        }

        pendingUploads.Clear();
    }

    private bool IsHeldByBatch(Mesh mesh)
    {
        for (int b = 0; b < batches.Count; b++)
        {
            for (int g = 0; g < batches[b].DrawGroupCount; g++)
            {
                batches[b].GetDrawGroup(g, out var merged, out _, out _, out _);
                if (merged == mesh)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The merged meshes of the enabled static batches, each as one opaque instance.</summary>
    private void CollectBatches()
    {
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            batch.Refresh();
            if (!batch.IsActiveAndEnabled || batch.DrawGroupCount == 0)
            {
                continue;
            }

            var transform = batch.Transform;
            Matrix4x4 world = transform.LocalToWorldMatrix;
            float scale = MathF.Abs(transform.LossyScale.X);
            for (int g = 0; g < batch.DrawGroupCount; g++)
            {
                batch.GetDrawGroup(g, out var mesh, out var material, out var representative, out int layer);
                if ((view.Mask & (1 << layer)) == 0)
                {
                    continue;
                }

                float radius = mesh.BoundsRadius * scale + (representative.Outline ? representative.OutlineWidth : 0f);
                if (!InView(Vector3.Transform(mesh.BoundsCenter, world), radius, out float depth))
                {
                    culledCount++;
                    continue;
                }

                opaque.Add(new DrawItem(representative, mesh, material, depth, representative.SortingOrder, world));
            }
        }
    }
}
