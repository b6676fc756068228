using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Rendering;

/// <summary>
/// The uploaded copies of meshes (counted here instead of sent to a GPU): a mesh the scene still
/// holds keeps its copy however long it stays off screen, coarser copies go up with their mesh, and
/// only what nothing holds any more is freed; uploading again after a change allocates nothing.
/// </summary>
public class MeshUploadsTests : IDisposable
{
    private readonly EngineHarness harness = new();
    private readonly Material wood = new(Color.FromHex("#C08A52")) { Name = "Wood" };
    private readonly List<Mesh> freed = new();

    public void Dispose() => harness.Dispose();

    private Engine Engine => harness.Engine;

    private MeshUploads<int> NewUploads() => new(mesh => mesh.Version, _ => freed.Add(null!));

    private MeshRenderer Renderer(SceneObject parent, string name, Mesh mesh, Vector3 position, bool isStatic = false)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = wood;
        renderer.Static = isStatic;
        return renderer;
    }

    // The world renderer's frames, without drawing: the held meshes are marked before each sweep.
    private static void RunFrames(MeshUploads<int> uploads, WorldRenderer world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            uploads.BeginFrame();
            if (uploads.SweepDue)
            {
                world.KeepHeldMeshes(uploads);
                uploads.Sweep();
            }
        }
    }

    public static TheoryData<string, bool> Holders => new()
    {
        { "an enabled renderer, off screen", true },
        { "the coarser copy of a held mesh", true },
        { "the merged mesh of a live batch", true },
        { "the merged mesh of a put-away batch", true },
        { "a switched-off renderer", false },
        { "a destroyed renderer", false },
        { "the merged mesh of a destroyed batch", false },
    };

    [Theory]
    [MemberData(nameof(Holders))]
    public void AMeshKeepsItsUploadExactlyWhileTheSceneHoldsIt(string holder, bool kept)
    {
        var root = Engine.CreateObject("Piece");
        var coarse = Mesh.CreateBox(1f);
        var box = Mesh.CreateSphere(0.5f, 12, 8);
        box.SetLowDetail(coarse, 60f);
        var renderer = Renderer(root, "Part", box, Vector3.Zero);
        Mesh drawn = box;
        if (holder.Contains("batch"))
        {
            var pieceMesh = Mesh.CreateBox(1f);
            root.AddComponent<StaticBatch>();
            Renderer(root, "A", pieceMesh, new Vector3(1f, 0f, 0f), isStatic: true);
            Renderer(root, "B", pieceMesh, new Vector3(-1f, 0f, 0f), isStatic: true);
            harness.Step();
            drawn = root.GetComponent<StaticBatch>()!.GroupMesh(0);
        }
        else
        {
            harness.Step();
        }

        var uploads = NewUploads();
        var world = WorldRenderer.Of(Engine);
        uploads.Get(drawn);
        long uploaded = uploads.UploadCount;
        Assert.Equal(drawn == box ? 2 : 1, uploaded);
        Assert.True(uploads.Contains(coarse) || drawn != box, "a mesh's coarser copy goes up with it");

        switch (holder)
        {
            case "the coarser copy of a held mesh":
                drawn = coarse;
                break;
            case "a switched-off renderer":
                renderer.Enabled = false;
                break;
            case "a destroyed renderer":
                Engine.Destroy(renderer.SceneObject);
                break;
            case "the merged mesh of a destroyed batch":
                Engine.Destroy(root);
                break;
            case "the merged mesh of a put-away batch":
                // A pooled piece waits switched off, to be shown again as it was.
                root.SetActive(false);
                break;
        }

        harness.Step();

        // Far longer than the time after which an unused copy is freed, never drawn in between.
        RunFrames(uploads, world, MeshUploads<int>.UnusedFramesBeforeRelease * 3);

        Assert.Equal(kept, uploads.Contains(drawn));
        uploads.Get(drawn);
        // A freed one goes up again, its coarser copies with it.
        Assert.Equal(kept ? uploaded : uploaded * 2, uploads.UploadCount);
    }

    [Fact]
    public void AChangedMeshIsUploadedAgainAndThatAllocatesNothing()
    {
        var sums = new Dictionary<(int, int, int), Vector3>();
        var scratch = new Vector3[64];
        // The upload works out the outline directions into kept scratch space, as the window's does.
        var uploads = new MeshUploads<int>(
            mesh =>
            {
                GpuResources.OutlineDirections(mesh, scratch, sums);
                return mesh.Version;
            },
            _ => freed.Add(null!));
        var mesh = Mesh.CreateBox(1f);
        freed.Capacity = 16;

        Assert.Equal(mesh.Version, uploads.Get(mesh));
        mesh.Vertices[0] += new Vector3(0.1f, 0f, 0f);
        mesh.MarkChanged();
        uploads.BeginFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int copy = uploads.Get(mesh);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(mesh.Version, copy);
        Assert.Equal(2, uploads.UploadCount);
        Assert.Single(freed);
        // The scratch form gives the very directions of the allocating one.
        Assert.Equal(GpuResources.OutlineDirections(mesh), scratch.AsSpan(0, mesh.VertexCount).ToArray());
    }
}
