using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quorvel.Platform;

/// <summary>
/// Which meshes have an uploaded copy (of type <typeparamref name="T"/>, made and freed by the given
/// functions): one per mesh, made again when the mesh changes. A mesh's coarser copies are uploaded
/// with it, since they show the moment it is drawn smaller. A copy is kept while the scene holds its
/// mesh, drawn or not (<see cref="KeepInUse"/> at each <see cref="SweepDue"/> frame, before
/// <see cref="Sweep"/>), and freed once neither drawn nor held for
/// <see cref="UnusedFramesBeforeRelease"/> frames. So a shared mesh that stays off screen for a while
/// is not freed and uploaded again, and the book-keeping allocates nothing once the table has grown.
/// </summary>
internal sealed class MeshUploads<T>
    where T : struct
{
    public const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Func<Mesh, T> upload;
    private readonly Action<T> release;
    private long frame;

    public MeshUploads(Func<Mesh, T> upload, Action<T> release)
    {
        this.upload = upload;
        this.release = release;
    }

    /// <summary>Meshes with an uploaded copy now.</summary>
    public int Count => entries.Count;

    /// <summary>Uploads made so far (new meshes, changed meshes, meshes freed and needed again).</summary>
    public long UploadCount { get; private set; }

    public void BeginFrame() => frame++;

    /// <summary>This frame looks for copies to free: mark what the scene holds first, then <see cref="Sweep"/>.</summary>
    public bool SweepDue => frame % UnusedFramesBeforeRelease == 0;

    public bool Contains(Mesh mesh) => entries.ContainsKey(mesh);

    /// <summary>The uploaded copy of a mesh, uploaded now (with its coarser copies) if it is new or changed.</summary>
    public T Get(Mesh mesh)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, mesh, out bool known);
        if (!known || entry.Version != mesh.Version)
        {
            if (known)
            {
                release(entry.Copy);
            }

            entry.Copy = upload(mesh);
            entry.Version = mesh.Version;
            UploadCount++;
        }

        entry.LastUsed = frame;
        T copy = entry.Copy;
        if (!known)
        {
            // After the entry is written: adding the copies may move the table.
            for (var coarser = mesh.LowDetail; coarser != null; coarser = coarser.LowDetail)
            {
                Get(coarser);
            }
        }

        return copy;
    }

    /// <summary>Marks a mesh the scene still holds, and its coarser copies, as in use this frame.</summary>
    public void KeepInUse(Mesh? mesh)
    {
        for (; mesh != null; mesh = mesh.LowDetail)
        {
            ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(entries, mesh);
            if (!Unsafe.IsNullRef(ref entry))
            {
                entry.LastUsed = frame;
            }
        }
    }

    /// <summary>Frees the copies neither drawn nor marked in use for <see cref="UnusedFramesBeforeRelease"/> frames.</summary>
    public void Sweep()
    {
        // Removing while enumerating is allowed for Dictionary and allocates nothing.
        foreach (var (mesh, entry) in entries)
        {
            if (frame - entry.LastUsed >= UnusedFramesBeforeRelease)
            {
                release(entry.Copy);
                entries.Remove(mesh);
            }
        }
    }

    /// <summary>Frees every copy.</summary>
    public void Clear()
    {
        foreach (var entry in entries.Values)
        {
            release(entry.Copy);
        }

        entries.Clear();
    }

    private struct Entry
    {
        public T Copy;
        public int Version;
        public long LastUsed;
    }
}
