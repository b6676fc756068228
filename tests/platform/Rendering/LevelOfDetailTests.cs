using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Rendering;

/// <summary>
/// Which mesh the world renderer draws for a renderer: culled when it lies wholly outside the view (trails too),
/// the coarse copy of a figure part when it shows small on screen, and coarse copies that keep the
/// part's shape and colours.
/// </summary>
public class LevelOfDetailTests
{
    private static Mesh Chain(out Mesh medium, out Mesh coarse)
    {
        coarse = Mesh.CreateSphere(0.5f, 4, 3);
        medium = Mesh.CreateSphere(0.5f, 8, 5);
        medium.SetLowDetail(coarse, 20f);
        var full = Mesh.CreateSphere(0.5f, 16, 10);
        full.SetLowDetail(medium, 50f);
        return full;
    }

    [Theory]
    [InlineData(200f, 0)]
    [InlineData(50f, 0)]
    [InlineData(49.9f, 1)]
    [InlineData(20f, 1)]
    [InlineData(19.9f, 2)]
    [InlineData(0f, 2)]
    public void AMeshIsDrawnFromTheCoarsestCopyMadeForItsSizeOnScreen(float pixels, int level)
    {
        var full = Chain(out var medium, out var coarse);
        Assert.Same(new[] { full, medium, coarse }[level], full.ForScreenSize(pixels));
    }

    [Fact]
    public void AMeshCannotBeItsOwnCoarseCopy()
    {
        var full = Chain(out _, out var coarse);
        Assert.Throws<ArgumentException>(() => coarse.SetLowDetail(full, 10f));
        Assert.Throws<ArgumentException>(() => full.SetLowDetail(full, 10f));
        full.SetLowDetail(null, 10f);
        Assert.Same(full, full.ForScreenSize(0f));
    }

    /// <summary>
    /// The horde at the start of a round, before the game's camera: in a 540 × 960 game area every
    /// zombie part is drawn from its coarsest copy; in 1080 × 1920 the head and legs (about 80 pixels
    /// across there) from their medium copies and the eyes (about 22) coarse.
    /// </summary>
    [Fact]
    public void ZombiesAtPlaySizeAreDrawnCoarseInASmallWindowAndTheirBigPartsInFullInALargeOne()
    {
        string data = TempFolder.Create();
        var record = new GameData { IsGameTutorialEnabled = false, IsTutorialEnabled = false, TotalRoundAmount = 3 };
        File.WriteAllBytes(Path.Combine(data, "Save.qv"), SaveFileFormat.WriteStringStream(RecordJson.Serialize(record)));
        using var game = new GameHarness(dataDirectory: data);
        game.StartMainScene();
        game.Step(30);
        var camera = CameraController.Instance!.Camera!;
        var renderer = WorldRenderer.Of(game.Engine);
        var zombie = PlayerController.Instance!.PlayerEntities[0];
        var parts = zombie.SceneObject.GetComponentsInChildren<MeshRenderer>();
        Assert.True(parts.Count >= 8, $"{parts.Count} parts");
        foreach (var part in parts)
        {
            Assert.NotNull(part.Mesh!.LowDetail);
            Assert.Same(Coarsest(part.Mesh), renderer.MeshShown(part, camera, 540, 960));
        }

        var skull = parts.First(p => p.SceneObject.Name == "Skull");
        var legs = parts.First(p => p.SceneObject.Name == "Legs");
        var eye = parts.First(p => p.SceneObject.Name == "EyeLeft");
        Assert.Same(skull.Mesh!.LowDetail, renderer.MeshShown(skull, camera, 1080, 1920));
        Assert.Same(legs.Mesh!.LowDetail, renderer.MeshShown(legs, camera, 1080, 1920));
        Assert.NotSame(Coarsest(skull.Mesh), skull.Mesh.LowDetail);
        Assert.Same(Coarsest(eye.Mesh!), renderer.MeshShown(eye, camera, 1080, 1920));
        // The electrocuted skeleton's uncoloured copies keep their coarse copies.
        var plain = PlayerController.Instance.GetPlainMesh(skull.Mesh!);
        Assert.Null(plain.Colors);
        Assert.NotNull(plain.LowDetail);
        Assert.Null(plain.LowDetail!.Colors);
        Assert.Equal(skull.Mesh!.LowDetail!.TriangleCount, plain.LowDetail.TriangleCount);

        // Close before the camera (a close-up) even the small game area draws the head in full.
        var head = skull.Transform;
        head.Position = camera.Transform.Position + camera.Transform.Forward * 4f;
        Assert.Same(skull.Mesh, renderer.MeshShown(skull, camera, 540, 960));
        TempFolder.Delete(data);
    }

    private static Mesh Coarsest(Mesh mesh)
    {
        while (mesh.LowDetail != null)
        {
            mesh = mesh.LowDetail;
        }

        return mesh;
    }

    /// <summary>Each coarser copy has fewer triangles and the same outline, size and colours as the full mesh; the coarsest far fewer.</summary>
    [Fact]
    public void CoarseCopiesOfFigurePartsKeepTheirShapeAndColours()
    {
        using var harness = new EngineHarness();
        var root = harness.Engine.CreateObject("Zombie");
        Figures.Build(root, new FigureKit(), Figures.Purple);
        int fullTriangles = 0, coarseTriangles = 0;
        foreach (var part in root.GetComponentsInChildren<MeshRenderer>())
        {
            var full = part.Mesh!;
            fullTriangles += full.TriangleCount;
            coarseTriangles += Coarsest(full).TriangleCount;
            for (var finer = full; finer.LowDetail is { } coarse; finer = coarse)
            {
                Assert.True(coarse.TriangleCount < finer.TriangleCount, coarse.Name);
                Assert.True(coarse.LowDetailBelowPixels < finer.LowDetailBelowPixels, coarse.Name);
                Assert.True(Vector3.Distance(full.BoundsCenter, coarse.BoundsCenter) < 0.03f * full.BoundsRadius, coarse.Name);
                // Culling uses the full mesh's bounds (and the outline's width): a copy may not reach much past them.
                Assert.InRange(coarse.BoundsRadius, full.BoundsRadius * 0.95f, full.BoundsRadius * 1.01f);
                Assert.Equal(Colours(full), Colours(coarse));
            }
        }

        Assert.True(coarseTriangles < fullTriangles * 0.65f, $"{coarseTriangles} of {fullTriangles} triangles");
    }

    /// <summary>
    /// Merging closed convex parts leaves out only the triangles wholly inside another part or an
    /// occluder: a ball half sunk into a bigger one loses its buried half, the big ball keeps all of
    /// its own; an open surface hides nothing; without the setting nothing is left out.
    /// </summary>
    [Fact]
    public void MergedPartsDropOnlyTheTrianglesBuriedInsideAnotherSolidPart()
    {
        var ball = Mesh.CreateSphere(0.5f, 12, 8);
        Matrix4x4 big = Matrix4x4.CreateScale(2f), small = Matrix4x4.CreateTranslation(0f, 1f, 0f);
        Mesh Merge(bool drop, Action<MeshBuilder> more)
        {
            var builder = new MeshBuilder { DropHiddenTriangles = drop };
            builder.Append(ball, big);
            builder.Append(ball, small);
            more(builder);
            return builder.ToMesh();
        }

        var kept = Merge(drop: false, _ => { });
        var merged = Merge(drop: true, _ => { });
        Assert.Equal(2 * ball.TriangleCount, kept.TriangleCount);
        int dropped = kept.TriangleCount - merged.TriangleCount;
        // About the half of the small ball below y = 1 (its buried cap), none of the big ball.
        Assert.InRange(dropped, ball.TriangleCount * 3 / 10, ball.TriangleCount * 6 / 10);
        Assert.All(Enumerable.Range(0, merged.TriangleCount), t =>
        {
            Vector3 c = (merged.Vertices[merged.Triangles[t * 3]] + merged.Vertices[merged.Triangles[t * 3 + 1]] +
                         merged.Vertices[merged.Triangles[t * 3 + 2]]) / 3f;
            Assert.True(c.Length() > 0.9f, $"a triangle at {c} inside the big ball was kept");
        });
        Assert.Equal(kept.BoundsRadius, merged.BoundsRadius, 4);
        Assert.True(merged.VertexCount < kept.VertexCount);

        // An open surface (a quad) is no solid; an occluder hides without adding triangles.
        var withQuad = Merge(drop: true, b => b.Append(Mesh.CreateQuad(10f, 10f), Matrix4x4.CreateTranslation(0f, 0f, 0.5f)));
        Assert.Equal(merged.TriangleCount + 2, withQuad.TriangleCount);
        var occluded = Merge(drop: true, b => b.AddOccluder(ball, Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(0f, 1.5f, 0f)));
        Assert.True(occluded.TriangleCount < merged.TriangleCount / 2, $"{occluded.TriangleCount} of {merged.TriangleCount}");
    }

    /// <summary>
    /// Culling is tight: a part whose bounds (its outline included) reach just into the view is drawn;
    /// moved a little further out, it is culled.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void APartIsCulledOnlyOnceItsBoundsAndOutlineLeaveTheView(int width, int height)
    {
        using var harness = new EngineHarness();
        var engine = harness.Engine;
        var camera = PlayCamera(engine);
        var obj = engine.CreateObject("Ball");
        var part = obj.AddComponent<MeshRenderer>();
        part.Mesh = Mesh.CreateSphere(0.5f, 8, 5);
        part.Outline = true;
        part.OutlineWidth = 0.1f;
        var renderer = WorldRenderer.Of(engine);
        // The view's left edge at z = 0: half its height times the aspect, left of the camera.
        float halfWidth = camera.TanHalfFov * PlayDistance * width / height;
        float reach = 0.5f + 0.1f;
        float edge = camera.Transform.Position.X - halfWidth;
        foreach (float inside in new[] { 0.02f, 0.2f, 1f })
        {
            obj.Transform.Position = new Vector3(edge - reach + inside, camera.Transform.Position.Y, 0f);
            Assert.NotNull(renderer.MeshShown(part, camera, width, height));
        }

        foreach (float outside in new[] { 0.06f, 0.3f, 3f })
        {
            obj.Transform.Position = new Vector3(edge - reach - outside, camera.Transform.Position.Y, 0f);
            Assert.Null(renderer.MeshShown(part, camera, width, height));
            obj.Transform.Position = new Vector3(camera.Transform.Position.X, camera.Transform.Position.Y + halfWidth * height / width + reach + outside, 0f);
            Assert.Null(renderer.MeshShown(part, camera, width, height));
        }
    }

    /// <summary>
    /// A trail is drawn while any of its ribbon (its path widened by half its width) reaches into the
    /// view, wherever its head is; one wholly outside is culled. Paths run along the view's left edge
    /// (x relative to it, negative outside), from the first x to the second.
    /// </summary>
    [Theory]
    [InlineData(-1f, -1f, false)]
    [InlineData(-0.1f, -0.1f, true)]
    [InlineData(-3f, 1f, true)]
    [InlineData(1f, -3f, true)]
    [InlineData(-0.45f, -0.45f, false)]
    [InlineData(-3f, -3f, false)]
    public void ATrailIsCulledOnlyWhenItsWholeRibbonIsOutsideTheView(float fromX, float toX, bool shown)
    {
        using var harness = new EngineHarness();
        var engine = harness.Engine;
        var camera = PlayCamera(engine);
        var obj = engine.CreateObject("Trail");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Width = 0.4f;
        trail.Lifetime = 1f;
        float edge = camera.Transform.Position.X - camera.TanHalfFov * PlayDistance * 540f / 960f;
        float y = camera.Transform.Position.Y;
        for (int i = 0; i <= 10; i++)
        {
            float t = i / 10f;
            obj.Transform.Position = new Vector3(edge + fromX + (toX - fromX) * t, y + 1f - t * 2f, 0f);
            harness.Step();
        }

        Assert.True(trail.PointCount > 5);
        Assert.Equal(shown, WorldRenderer.Of(engine).TrailShown(trail, camera, 540, 960));
    }

    /// <summary>
    /// A particle is drawn while its quad (half its size from its centre, turned any way) reaches
    /// into the view; particles wholly outside are skipped. The system stands at an x relative to the
    /// view's left edge (negative outside) and its particles stay where they are born.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(-0.2f, 4)]
    [InlineData(-0.35f, 0)]
    [InlineData(-3f, 0)]
    public void AParticleIsSkippedOnlyWhenItsWholeQuadIsOutsideTheView(float x, int shown)
    {
        using var harness = new EngineHarness();
        var engine = harness.Engine;
        var camera = PlayCamera(engine);
        var obj = engine.CreateObject("Particles");
        float edge = camera.Transform.Position.X - camera.TanHalfFov * PlayDistance * 540f / 960f;
        obj.Transform.Position = new Vector3(edge + x, camera.Transform.Position.Y, 0f);
        var system = obj.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.StartSpeed = 0f;
        system.StartSize = 0.4f;
        system.ShapeRadius = 0f;
        system.StartLifetime = 5f;
        system.Emit(4);
        harness.Step();
        Assert.Equal(4, system.ParticleCount);
        Assert.Equal(shown, WorldRenderer.Of(engine).ParticlesShown(system, camera, 540, 960));
    }

    // The play camera: 15 units of the building's height in view at z = 0 from PlayDistance away.
    private const float PlayDistance = 20f;

    private static Camera PlayCamera(Engine engine)
    {
        var obj = engine.CreateObject("Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, -30f, -PlayDistance);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 2f * MathF.Atan(7.5f / PlayDistance) * MathUtil.Rad2Deg;
        return camera;
    }

    private static HashSet<Color> Colours(Mesh mesh) => mesh.Colors?.ToHashSet() ?? new HashSet<Color> { Color.White };
}
