/*
 * Builds small pieces of fixed parts, lets a frame merge them, and checks which parts a static
 * batch holds and that its merged meshes match those parts. MakePiece gives the standard piece of
 * three outlined wooden and three plain stone parts; TwoCopies makes two pieces from one template.
 * MergedCorners and PartCorners turn both forms into world-space triangle corners, which
 * AssertSameTriangles pairs up. Merging happens in a harness step, so a change made before the
 * first step shapes the groups, while a later one tests how a part leaves. Some tests call Refresh
 * directly to measure that work alone.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Rendering;

/// <summary>
/// A static batch draws its fixed parts as merged meshes in its object's space: placed with the
/// batch's transform they must give the very triangles the parts give on their own, and a part that
/// stops being fixed (moved, hidden, broken off, re-skinned) must leave the batch and draw on its own.
/// </summary>
public class StaticBatchTests : IDisposable
{
    private readonly EngineHarness harness = new();
    /// <summary>
    /// The test framework makes a new instance of this class for each test case, so fading this
    /// material or switching parts off in one case does not reach another.
    /// </summary>
    private readonly Material wood = new(Color.FromHex("#C08A52")) { Name = "Wood" };
    private readonly Material stone = new(Color.FromHex("#8C8A96")) { Name = "Stone" };
    private readonly Mesh cube = Mesh.CreateBox(1f);
    private readonly Mesh ball = Mesh.CreateSphere(0.5f, 8, 6);

    public void Dispose() => harness.Dispose();

    private Engine Engine => harness.Engine;

    /// <summary>A piece: a turned, moved root with boxes and a ball, some nested, scaled, turned and outlined.</summary>
    private (StaticBatch Batch, List<MeshRenderer> Parts) MakePiece() => MakePiece(Engine.CreateObject("Piece"));

    /// <summary>
    /// The order of the returned list matters: tests use index 0 for the wooden floor and index 2
    /// for a stone edge. Wood is on Floor, Floor2 and Nested, all outlined; stone is on Edge, Edge2
    /// and Ball, all plain. That gives two groups of three.
    /// </summary>
    private (StaticBatch Batch, List<MeshRenderer> Parts) MakePiece(SceneObject root)
    {
        root.Transform.Position = new Vector3(2f, -30f, 0.5f);
        root.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        var batch = root.AddComponent<StaticBatch>();
        var parts = new List<MeshRenderer>
        {
            Part(root, "Floor", cube, wood, new Vector3(-1f, -2f, 0f), new Vector3(3.5f, 0.5f, 2.4f), Quaternion.Identity, true),
            Part(root, "Floor2", cube, wood, new Vector3(2f, -6f, 0f), new Vector3(2.3f, 0.5f, 2.4f), MathUtil.Euler(0f, 0f, 12f), true),
            Part(root, "Edge", cube, stone, new Vector3(-1f, -1.8f, -1.2f), new Vector3(3.5f, 0.08f, 0.02f), Quaternion.Identity, false),
            Part(root, "Edge2", cube, stone, new Vector3(2f, -5.8f, -1.2f), new Vector3(2.3f, 0.08f, 0.02f), Quaternion.Identity, false),
        };
        // The block draws nothing itself. Its uneven scale above a child turned by 45 degrees
        // shears that child, so the merge must carry the full matrix; position, rotation and scale
        // taken separately would not reproduce it.
        var block = root.CreateChild("Block");
        block.Transform.LocalPosition = new Vector3(0.5f, -3f, 1f);
        block.Transform.LocalRotation = MathUtil.Euler(10f, 30f, 0f);
        block.Transform.LocalScale = new Vector3(1.5f, 1f, 0.5f);
        parts.Add(Part(block, "Nested", cube, wood, new Vector3(0.2f, 0.1f, 0f), new Vector3(0.4f, 2f, 0.3f), MathUtil.Euler(0f, 0f, 45f), true));
        parts.Add(Part(block, "Ball", ball, stone, new Vector3(-0.4f, 0.5f, 0f), new Vector3(0.6f), Quaternion.Identity, false));
        return (batch, parts);
    }

    private static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale,
        Quaternion rotation, bool outline)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.Outline = outline;
        // Parts are fixed by default; a test that wants a loose one clears this before the first
        // step.
        renderer.Static = true;
        return renderer;
    }

    /// <summary>
    /// One triangle corner with the values both forms must agree on. Same compares two of them
    /// within tolerances, while the shared-mesh test uses the record's own equality to show that
    /// nothing changed at all.
    /// </summary>
    private readonly record struct CornerOf(Material Material, Vector3 Position, Vector3 Normal, Vector3 Outline, Vector2 Uv);

    /// <summary>Every merged triangle's corners in the world (with normal and outline direction), as the batch is placed.</summary>
    private static List<CornerOf> MergedCorners(StaticBatch batch)
    {
        var world = batch.Transform.LocalToWorldMatrix;
        // Normals go through the inverse transpose so they stay perpendicular to their surface
        // when a scale is uneven. With y doubled, the normal (1, 1, 0) must become (1, 0.5, 0) and
        // not (1, 2, 0). The lengths change on the way, hence the Normalize calls below. The
        // matrix needs an inverse, so no axis may have zero scale.
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var corners = new List<CornerOf>();
        for (int g = 0; g < batch.GroupCount; g++)
        {
            var mesh = batch.GroupMesh(g);
            var material = batch.GroupMaterial(g);
            var triangles = mesh.Triangles;
            for (int t = 0; t < triangles.Length; t += 3)
            {
                // A triangle folded onto one vertex (a part that left) draws nothing.
                if (triangles[t] == triangles[t + 1] && triangles[t] == triangles[t + 2])
                {
                    continue;
                }

                for (int k = 0; k < 3; k++)
                {
                    int i = triangles[t + k];
                    // The merged mesh carries its outline directions with it, whereas PartCorners
                    // has to work them out from each part's mesh.
                    corners.Add(new CornerOf(material, Vector3.Transform(mesh.Vertices[i], world),
                        Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)),
                        Vector3.Normalize(Vector3.TransformNormal(mesh.OutlineNormals![i], normalMatrix)), mesh.Uvs[i]));
                }
            }
        }

        return corners;
    }

    /// <summary>The same corners drawn part by part (each with its own world matrix and welded outline directions).</summary>
    private static List<CornerOf> PartCorners(IEnumerable<MeshRenderer> parts)
    {
        var corners = new List<CornerOf>();
        foreach (var part in parts)
        {
            var world = part.Transform.LocalToWorldMatrix;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var mesh = part.Mesh!;
            var outline = GpuResources.OutlineDirections(mesh);
            // Following the index list keeps triangle order, so three successive entries of the
            // result form one triangle, as in MergedCorners.
            foreach (int i in mesh.Triangles)
            {
                corners.Add(new CornerOf(part.SharedMaterial!, Vector3.Transform(mesh.Vertices[i], world),
                    Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)),
                    Vector3.Normalize(Vector3.TransformNormal(outline[i], normalMatrix)), mesh.Uvs[i]));
            }
        }

        return corners;
    }

    /// <summary>
    /// Each triangle of the parts is a triangle of the merged meshes, corner for corner in the same
    /// order (so facing the same way), within a twentieth of a millimetre: the merged mesh is moved on
    /// the CPU, the parts on the GPU.
    /// </summary>
    private static void AssertSameTriangles(StaticBatch batch, IEnumerable<MeshRenderer> parts)
    {
        // The caller passes just the parts expected to be merged. Equal corner counts rule out
        // surplus triangles, and the loop then finds a partner for each part triangle, in whatever
        // order the groups hold them.
        var merged = MergedCorners(batch);
        var own = PartCorners(parts);
        Assert.Equal(own.Count, merged.Count);
        // Holds triangle numbers, not corner numbers: six corners give 0 and 1, and m * 3 leads
        // back to corners 0 and 3. A matched number is removed, so two coinciding triangles need
        // two partners.
        var unmatched = Enumerable.Range(0, merged.Count / 3).ToList();
        for (int t = 0; t < own.Count; t += 3)
        {
            int found = unmatched.FindIndex(m => Same(own, t, merged, m * 3));
            Assert.True(found >= 0, $"no merged triangle matches the {own[t].Material.Name} triangle at {own[t].Position}, {own[t + 1].Position}, {own[t + 2].Position}");
            unmatched.RemoveAt(found);
        }
    }

    /// <summary>
    /// Corner k is compared only with corner k, so the same triangle started at another corner
    /// counts as different. Positions may differ by 0.00005 and directions by 0.0001, since the two
    /// forms reach them through different matrix products; material and texture coordinates must be
    /// equal.
    /// </summary>
    private static bool Same(List<CornerOf> a, int i, List<CornerOf> b, int j)
    {
        for (int k = 0; k < 3; k++)
        {
            var x = a[i + k];
            var y = b[j + k];
            if (x.Material != y.Material || Vector3.Distance(x.Position, y.Position) > 5e-5f || Vector3.Distance(x.Normal, y.Normal) > 1e-4f ||
                Vector3.Distance(x.Outline, y.Outline) > 1e-4f || x.Uv != y.Uv)
            {
                return false;
            }
        }

        return true;
    }

    [Fact]
    public void MergedPartsDrawTheirOwnTrianglesWhereverThePieceGoes()
    {
        var (batch, parts) = MakePiece();
        // Looks like the wooden parts in mesh, material and outline, so only the cleared Static
        // flag keeps it out of their group.
        var loose = Part(batch.SceneObject, "Loose", cube, wood, new Vector3(3f, 0f, 0f), Vector3.One, Quaternion.Identity, true);
        loose.Static = false;
        harness.Step();

        // One mesh per material and outline look: wood outlined, stone plain.
        Assert.Equal(2, batch.GroupCount);
        Assert.Equal(parts.Count, batch.MergedPartCount);
        Assert.All(parts, p => Assert.True(batch.IsMerged(p), p.Name));
        Assert.False(batch.IsMerged(loose));
        // Equal sums show that merging neither welds nor drops vertices.
        Assert.Equal(parts.Sum(p => p.Mesh!.VertexCount), Enumerable.Range(0, batch.GroupCount).Sum(g => batch.GroupMesh(g).VertexCount));
        AssertSameTriangles(batch, parts);

        // The piece is placed somewhere else and turned back (a pooled piece reused): nothing is merged again.
        var first = batch.GroupMesh(0);
        batch.Transform.Position = new Vector3(-4f, -80f, 0f);
        batch.Transform.Rotation = Quaternion.Identity;
        // An even scale can be followed by the batch's transform alone; the last check of the
        // switch-off test covers an uneven one.
        batch.Transform.LocalScale = new Vector3(2f);
        harness.Step();
        Assert.Same(first, batch.GroupMesh(0));
        Assert.Equal(parts.Count, batch.MergedPartCount);
        AssertSameTriangles(batch, parts);

        // Bounds of the merged meshes hold every part's corners.
        var world = batch.Transform.LocalToWorldMatrix;
        foreach (var part in parts)
        {
            foreach (var v in part.Mesh!.Vertices)
            {
                Vector3 p = Vector3.Transform(v, part.Transform.LocalToWorldMatrix);
                Assert.Contains(Enumerable.Range(0, batch.GroupCount), g =>
                {
                    var mesh = batch.GroupMesh(g);
                    // The bounds are in the batch's space. Its even scale of 2 doubles the radius,
                    // so a radius of 3 reaches 6 in the world; the small extra absorbs rounding.
                    // One group whose sphere holds the point is enough.
                    return Vector3.Distance(p, Vector3.Transform(mesh.BoundsCenter, world)) <= mesh.BoundsRadius * 2f + 1e-3f;
                });
            }
        }
    }

    /// <summary>
    /// Each name needs its own case in the switch below, because an unknown name would change
    /// nothing.
    /// </summary>
    public static TheoryData<string> Changes => new() { "moved", "hidden", "destroyed", "re-skinned", "see-through", "outline off", "mesh edited" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void APartThatStopsBeingFixedLeavesTheBatchAndDrawsOnItsOwn(string change)
    {
        var (batch, parts) = MakePiece();
        var floor = parts[0];
        var edited = Mesh.CreateBox(1f);
        // The floor gets a box of its own before merging, because the common cube is used by other
        // parts too and editing it would change them as well.
        if (change == "mesh edited")
        {
            floor.Mesh = edited;
        }

        harness.Step();
        Assert.True(batch.IsMerged(floor));
        switch (change)
        {
            case "moved":
                floor.Transform.LocalPosition += new Vector3(0f, -0.05f, 0f);
                break;
            case "hidden":
                floor.SceneObject.SetActive(false);
                break;
            case "destroyed":
                Engine.Destroy(floor.SceneObject);
                break;
            case "re-skinned":
                // A stone group already exists, yet the outlined floor is expected to draw alone
                // and not to join it.
                floor.SharedMaterial = stone;
                break;
            case "see-through":
                // The shared material fades: every part of it leaves.
                wood.Opacity = 0.5f;
                break;
            case "outline off":
                floor.Outline = false;
                break;
            case "mesh edited":
                // The vertex is written in place, so MarkChanged follows to announce the edit.
                edited.Vertices[0] += new Vector3(0.1f, 0f, 0f);
                edited.MarkChanged();
                break;
        }

        // A destroyed object goes at the end of its frame, so the batch sees it in the next.
        harness.Step(2);
        // Fading wood leaves the three stone parts; the other changes touch only the floor and
        // leave five.
        var staying = change == "see-through" ? parts.Where(p => p.SharedMaterial == stone).ToList() : parts.Skip(1).ToList();
        Assert.All(parts.Except(staying), p => Assert.False(batch.IsMerged(p), p.Name));
        Assert.Equal(staying.Count, batch.MergedPartCount);
        AssertSameTriangles(batch, staying);

        // The others stay merged in the frames that follow.
        harness.Step(3);
        Assert.Equal(staying.Count, batch.MergedPartCount);
    }

    [Fact]
    public void APartBreakingOffInPlayAllocatesNothing()
    {
        var (batch, parts) = MakePiece();
        harness.Step();
        Assert.Equal(parts.Count, batch.MergedPartCount);

        // Warm-up: a first part leaves its group (the stone edges and ball).
        parts[2].SceneObject.SetActive(false);
        // Calling Refresh directly lets the part leave without running a whole frame, so the
        // measured call below contains the batch's work alone.
        batch.Refresh();

        // A pane breaks in the wooden group: the other wooden parts stay merged.
        parts[0].SceneObject.SetActive(false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        batch.Refresh();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(batch.IsMerged(parts[0]));
        // Floor2, Edge2, Nested and Ball remain, so both groups have lost one part and stay merged
        // with two.
        var staying = parts.Where(p => p != parts[0] && p != parts[2]).ToList();
        Assert.Equal(staying.Count, batch.MergedPartCount);
        AssertSameTriangles(batch, staying);
    }

    [Fact]
    public void ABatchGivesItsPartsBackWhenSwitchedOffAndKeepsThemWhileItsObjectIsPutAway()
    {
        var (batch, parts) = MakePiece();
        harness.Step();
        var merged = batch.GroupMesh(0);

        // Switching the object off and on keeps the merged mesh, which the same reference after
        // the step shows. Disabling the component below is different: it empties the groups at
        // once, without a step, and merging again takes a frame.
        batch.SceneObject.SetActive(false);
        batch.SceneObject.SetActive(true);
        harness.Step();
        Assert.Same(merged, batch.GroupMesh(0));
        Assert.Equal(parts.Count, batch.MergedPartCount);

        batch.Enabled = false;
        Assert.All(parts, p => Assert.False(batch.IsMerged(p)));
        Assert.Equal(0, batch.GroupCount);

        batch.Enabled = true;
        harness.Step();
        Assert.Equal(parts.Count, batch.MergedPartCount);

        // A scale that is not even everywhere cannot be followed by merged parts.
        batch.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        harness.Step();
        Assert.Equal(0, batch.MergedPartCount);
        // With the batch dissolved the parts are on their own again, as after disabling it.
        Assert.All(parts, p => Assert.False(batch.IsMerged(p)));
    }

    [Fact]
    public void PartsMovedByABodyLoneGroupsAndMirroredPartsStayOnTheirOwn()
    {
        var (batch, parts) = MakePiece();
        var platform = batch.SceneObject.CreateChild("Platform");
        platform.AddComponent<Rigidbody>().IsKinematic = true;
        // Both share the mesh, wooden material and outline of an existing group, so the body on
        // their parent is the only thing that keeps them out.
        var riding = new[]
        {
            Part(platform, "Deck", cube, wood, Vector3.Zero, new Vector3(2f, 0.3f, 1f), Quaternion.Identity, true),
            Part(platform, "Rail", cube, wood, new Vector3(0f, 0.3f, 0f), new Vector3(2f, 0.1f, 0.1f), Quaternion.Identity, true),
        };
        // No other part uses this material, so its group would have a single member and merging
        // would save nothing.
        var lone = Part(batch.SceneObject, "Lone", cube, new Material(Color.Red), Vector3.Zero, Vector3.One, Quaternion.Identity, true);
        // A negative scale on one axis reverses the corner order of triangles, so their front
        // would face the other way.
        var mirrored = Part(batch.SceneObject, "Mirrored", cube, wood, Vector3.Zero, new Vector3(-1f, 1f, 1f), Quaternion.Identity, true);
        harness.Step();

        // The six standard parts still merge, so the exceptions do not disturb the rest of the
        // piece.
        Assert.Equal(parts.Count, batch.MergedPartCount);
        Assert.All(riding.Append(lone).Append(mirrored), p => Assert.False(batch.IsMerged(p), p.Name));
    }

    /// <summary>Two copies of one piece template, the second changed as named before either is first drawn.</summary>
    private (StaticBatch First, StaticBatch Second, List<MeshRenderer> SecondParts) TwoCopies(string change)
    {
        // The changes come before the only step, so both copies are merged with them already in
        // place. Instantiate gives each copy its own position and rotation, which shows that
        // sharing does not depend on where a piece stands. The list returned for the second copy
        // leaves out a hidden part.
        var template = SceneObject.CreateTemplate("Piece");
        MakePiece(template);
        var first = Engine.Instantiate(template, new Vector3(2f, -30f, 0.5f), Quaternion.Identity);
        var second = Engine.Instantiate(template, new Vector3(-3f, -48f, 0.5f), MathUtil.Euler(0f, 180f, 0f));
        var parts = second.GetComponentsInChildren<MeshRenderer>();
        var wooden = parts.First(p => p.Name == "Floor");
        switch (change)
        {
            case "hidden":
                wooden.SceneObject.SetActive(false);
                break;
            case "re-skinned":
                // A new material on this renderer alone leaves the first copy wooden.
                wooden.SharedMaterial = new Material(Color.Red) { Name = "Red" };
                break;
            case "moved":
                wooden.Transform.LocalPosition += new Vector3(0f, 0.5f, 0f);
                break;
        }

        harness.Step();
        return (first.GetComponent<StaticBatch>()!, second.GetComponent<StaticBatch>()!, parts.Where(p => p.IsActiveAndEnabled).ToList());
    }

    public static TheoryData<string, bool> CopyChanges => new()
    {
        { "none", true },
        { "hidden", false },
        { "re-skinned", false },
        { "moved", false },
    };

    [Theory]
    [MemberData(nameof(CopyChanges))]
    public void CopiesOfATemplateShareTheWoodenMeshOnlyWhenItsPartsAreTheSame(string change, bool shared)
    {
        var (first, second, parts) = TwoCopies(change);

        // Groups are looked up by material because their order is not part of what is tested.
        // Single also fails if a copy has no wooden group or more than one; even a hidden or
        // re-skinned floor leaves two wooden parts to merge.
        int wood1 = Enumerable.Range(0, first.GroupCount).Single(g => first.GroupMaterial(g) == wood);
        int wood2 = Enumerable.Range(0, second.GroupCount).Single(g => second.GroupMaterial(g) == wood);
        Assert.Equal(shared, ReferenceEquals(first.GroupMesh(wood1), second.GroupMesh(wood2)));
        // The stone group is the same in every case, so it is always shared.
        int stone1 = Enumerable.Range(0, first.GroupCount).Single(g => first.GroupMaterial(g) == stone);
        int stone2 = Enumerable.Range(0, second.GroupCount).Single(g => second.GroupMaterial(g) == stone);
        Assert.Same(first.GroupMesh(stone1), second.GroupMesh(stone2));
        // The re-skinned floor is active but draws alone, so the comparison takes only the parts
        // the batch reports as merged.
        AssertSameTriangles(second, parts.Where(second.IsMerged));
    }

    [Fact]
    public void APartLeavingASharedMeshGivesItsGroupBackAndLeavesTheOtherCopyAsItWas()
    {
        var (first, second, parts) = TwoCopies("none");
        var firstParts = first.SceneObject.GetComponentsInChildren<MeshRenderer>();
        var wooden = parts.Where(p => p.SharedMaterial == wood).ToList();
        // Taken before the second copy changes, to be compared exactly at the end.
        var before = MergedCorners(first);

        // Warm-up in another group, then a wooden pane breaks in the second copy.
        parts.First(p => p.SharedMaterial == stone).SceneObject.SetActive(false);
        second.Refresh();
        wooden[0].SceneObject.SetActive(false);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        second.Refresh();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(0, allocated);
        // The mesh belongs to both copies, so it cannot be edited for one of them. The second copy
        // gives up the whole group, and its two unbroken wooden parts draw on their own as well.
        Assert.All(wooden, p => Assert.False(second.IsMerged(p), p.Name));
        // The warm-up did the same to the shared stone group, so three and three parts have left
        // and none is merged.
        Assert.Equal(0, second.MergedPartCount);
        Assert.Equal(firstParts.Count, first.MergedPartCount);
        // Equality without tolerance shows that the shared meshes were left untouched, not merely
        // rebuilt to nearly the same values.
        Assert.Equal(before, MergedCorners(first));
        AssertSameTriangles(first, firstParts);
    }
}
