using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Content;

/// <summary>
/// Figures pressed on a side wall are seen whole: nothing a wall piece draws stands between the
/// round's camera and a figure at the wall, not even the part of it sunk into the wall's collider.
/// </summary>
public class SideWallTests
{
    // How far a figure pressed on a wall is drawn past its collider into the wall (a zombie lying head
    // first on it: head and raised hands), and how far from the wall a figure beside it reaches.
    private const float SunkIn = 0.3f;
    private const float Beside = 1.2f;

    // The figures' plane: colliders of dressing stay clear of the figures' capsules (0.22 across) there.
    private const float FigureHalfDepth = 0.22f;

    public static IEnumerable<object[]> WallPieces() =>
        Directory.GetFiles(Path.Combine(GameContent.ResourcesFolder, "Levels", "Mall", "Walls"), "*.json")
            .Order(StringComparer.Ordinal)
            .Select(file => new object[] { Path.GetFileNameWithoutExtension(file) });

    [Theory]
    [MemberData(nameof(WallPieces))]
    public void NothingDrawnHidesAFigurePressedOnEitherWall(string wall)
    {
        var piece = Build(wall);
        var boxes = OpaqueBoxes(piece);
        var walls = piece.GetComponentsInChildren<BoxCollider>().Where(b => b.SceneObject.CompareTag("Wall")).ToList();
        Assert.Equal(2, walls.Count);

        var hidden = new List<string>();
        foreach (var collider in walls)
        {
            var (min, max) = WorldBox(collider);
            // The inner face is the one towards the middle of the building (x = 0).
            bool onTheRight = min.X > 0f;
            float face = onTheRight ? min.X : max.X, inward = onTheRight ? -1f : 1f;
            for (float y = min.Y + 0.25f; y < max.Y; y += 0.5f)
            {
                for (float d = -SunkIn; d <= Beside + 0.001f; d += 0.1f)
                {
                    var figure = new Vector3(face + inward * d, y, 0f);
                    foreach (float rise in new[] { -6f, -3f, 0f, 3f, 6f })
                    {
                        var camera = new Vector3(0f, y + rise, -LevelScene.CameraDistance);
                        foreach (var (renderer, localMin, localMax) in boxes)
                        {
                            if (SegmentMeetsBox(renderer.Transform.InverseTransformPoint(camera),
                                    renderer.Transform.InverseTransformPoint(figure), localMin, localMax))
                            {
                                hidden.Add($"{renderer.SceneObject.Parent!.Name}/{renderer.SceneObject.Name} hides {figure} from a camera at height {camera.Y}");
                            }
                        }
                    }
                }
            }
        }

        Assert.True(hidden.Count == 0, $"{wall}: {hidden.Count} sight lines blocked, e.g. {string.Join("; ", hidden.Distinct().Take(4))}");

        // Dressing that collides (pillars) keeps out of the figures' plane, so play meets only the walls.
        foreach (var collider in piece.GetComponentsInChildren<BoxCollider>().Where(b => !b.SceneObject.CompareTag("Wall")))
        {
            var (min, max) = WorldBox(collider);
            Assert.True(min.Z > FigureHalfDepth || max.Z < -FigureHalfDepth,
                $"{wall}: {collider.SceneObject.Name} collides at z {min.Z:0.00}..{max.Z:0.00}, in the figures' plane");
        }
    }

    [Theory]
    [MemberData(nameof(WallPieces))]
    public void ASplatWhereAFigureHitsAWallLandsOnWhatIsDrawnBehindIt(string wall)
    {
        using var h = new EngineHarness();
        DecalController? decals = null;
        h.LoadScene(engine =>
        {
            engine.Instantiate(Build(wall));
            decals = engine.CreateObject("DecalController").AddComponent<DecalController>();
            decals.splatDecalTemplate = EffectTemplates.SplatDecal(new EffectKit());
        });
        h.Step();

        // Hits on the inner faces' strip, where the front is cut back, and on the wall's front beyond it
        // (projected from in front of the wall; a hard splat's projector starts on the wall's front).
        var spots = new[] { 4.02f, 4.2f, -4.02f, -4.2f, 4.5f, -4.5f };
        foreach (float x in spots)
        {
            decals!.ShowDecal(DecalType.Medium, x, 3f);
            decals.ShowDecal(DecalType.Low, x, 5f);
        }

        for (int i = 0; i < spots.Length * 2; i++)
        {
            var splat = decals!.DecalProjectors[i].Projector!.Transform.Position;
            float drawnFront = MathF.Abs(splat.X) < 4f + MallBlocks.FigureReach ? MallBlocks.FigureDepth : -1.5f;
            Assert.True(MathF.Abs(splat.Z - drawnFront) < 0.001f, $"{wall}: a splat at {splat} is not on the wall's drawn front (z {drawnFront})");
        }
    }

    [Fact]
    public void TheFloorAtTheBottomIsDrawnWholeUnderTheFigures()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        var generator = LevelUtility.Instance!.GetComponent<LevelGenerator>()!;
        var walls = LevelUtility.Instance.Transform.Find("Walls")!.SceneObject;

        // The floor is a wall drawn at random: lay enough of them to meet every wall piece.
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            float height = -400f - 20f * i;
            generator.GenerateLevelFloor(height);
            var copy = walls.Children[^1];
            seen.Add(copy.Name);
            var floor = copy.Find("Linker")!.Children[0];
            var collider = floor.GetComponent<BoxCollider>()!;
            var (min, max) = WorldBox(collider);
            Assert.Equal(height + 0.45f, max.Y, 3);

            // Just below the collider's top, along the front and across the width, the floor is drawn.
            var boxes = OpaqueBoxes(floor);
            for (float x = -3.5f; x <= 3.5f; x += 0.5f)
            {
                for (float z = min.Z + 0.05f; z < max.Z; z += 0.25f)
                {
                    var point = new Vector3(x, max.Y - 0.02f, z);
                    Assert.True(boxes.Any(b => Contains(b, point)), $"{copy.Name}: the floor's top is not drawn at {point}");
                }
            }
        }

        Assert.Equal(WallPieces().Count(), seen.Count);
    }

    private static SceneObject Build(string wall)
    {
        var resources = new ResourceRegistry();
        var kit = new MallKit();
        MallProps.Register(resources, kit);
        string path = Path.Combine(GameContent.ResourcesFolder, "Levels", "Mall", "Walls", wall + ".json");
        return LevelFile.Parse(File.ReadAllText(path), "Levels/Mall/Walls/" + wall, resources, new MallBlocks(kit));
    }

    // Every opaque mesh drawn below an object, with its mesh's bounds in its own space.
    private static List<(MeshRenderer Renderer, Vector3 Min, Vector3 Max)> OpaqueBoxes(SceneObject root)
    {
        var boxes = new List<(MeshRenderer, Vector3, Vector3)>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.Mesh is not { VertexCount: > 0 } mesh || renderer.SharedMaterial is not { IsTransparent: false })
            {
                continue;
            }

            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in mesh.Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            boxes.Add((renderer, min, max));
        }

        return boxes;
    }

    private static bool Contains((MeshRenderer Renderer, Vector3 Min, Vector3 Max) box, Vector3 world)
    {
        var p = box.Renderer.Transform.InverseTransformPoint(world);
        return p.X >= box.Min.X && p.X <= box.Max.X && p.Y >= box.Min.Y && p.Y <= box.Max.Y && p.Z >= box.Min.Z && p.Z <= box.Max.Z;
    }

    // A box collider's bounds in the world (the pieces here are not turned).
    private static (Vector3 Min, Vector3 Max) WorldBox(BoxCollider collider)
    {
        var t = collider.Transform;
        var a = t.TransformPoint(collider.Center - collider.Size * 0.5f);
        var b = t.TransformPoint(collider.Center + collider.Size * 0.5f);
        return (Vector3.Min(a, b), Vector3.Max(a, b));
    }

    // Whether the segment from a to b passes through the box (slab test, in the box's space).
    private static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = a[axis], step = b[axis] - a[axis];
            if (MathF.Abs(step) < 1e-6f)
            {
                if (start < min[axis] || start > max[axis])
                {
                    return false;
                }

                continue;
            }

            float t0 = (min[axis] - start) / step, t1 = (max[axis] - start) / step;
            enter = MathF.Max(enter, MathF.Min(t0, t1));
            leave = MathF.Min(leave, MathF.Max(t0, t1));
            if (enter > leave)
            {
                return false;
            }
        }

        return true;
    }
}
