/*
 * Checks rays, sphere overlaps and sphere casts against shapes whose distances can be worked out
 * by hand. The tests on layer masks and triggers share the line of boxes built by Row; the others
 * build a scene with just the shapes they need. Each expected value is the distance from the
 * query's start to a known face, so changing a size or position in the setup means recalculating
 * the numbers in the assertions.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Physics;

public class QueryTests
{
    private const int Middle = 3;
    private const int Far = 8;

    /// <summary>
    /// Three unit boxes along +x: a static one at x = 2 (layer 0), a kinematic trigger at x = 4 (layer 3)
    /// and a dynamic body at x = 6 (layer 8), the dynamic one with gravity off.
    /// </summary>
    private static PhysicsScene Row()
    {
        // Along x the boxes cover 1.5 to 2.5, 3.5 to 4.5 and 5.5 to 6.5, so the near faces give
        // the hit distances used below and the gaps are one unit wide.
        var scene = new PhysicsScene();
        scene.Box("Near", new Vector3(2f, 0f, 0f), Vector3.One);
        var middle = scene.Box("Middle", new Vector3(4f, 0f, 0f), Vector3.One, trigger: true);
        middle.SceneObject.Layer = Middle;
        PhysicsScene.MakeBody(middle, kinematic: true);
        var far = scene.Box("Far", new Vector3(6f, 0f, 0f), Vector3.One);
        far.SceneObject.Layer = Far;
        // With gravity off the dynamic box keeps its place during the step that follows, so its
        // distance stays 5.5.
        PhysicsScene.MakeBody(far).UseGravity = false;
        scene.Steps(1);
        return scene;
    }

    /// <summary>
    /// Masks hold one bit per layer: ~1 drops layer 0 and with it Near, and 1 &lt;&lt; 5 selects a
    /// layer that no box uses. The last row stops at 1.4, just short of the first face at 1.5.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.AllLayers, true, 100f, "Near", 1.5f)]
    [InlineData(~1, true, 100f, "Middle", 3.5f)]
    [InlineData(~1, false, 100f, "Far", 5.5f)]
    [InlineData(1 << Far, true, 100f, "Far", 5.5f)]
    [InlineData((1 << Middle) | (1 << Far), true, 100f, "Middle", 3.5f)]
    [InlineData(1 << 5, true, 100f, null, 0f)]
    [InlineData(PhysicsWorld.AllLayers, true, 1.4f, null, 0f)]
    public void RaycastHitsTheNearestColliderOnTheMaskedLayers(int mask, bool triggers, float length, string? expected, float distance)
    {
        using var scene = Row();
        // The direction has length 2 on purpose: distance and maximum length must be in world
        // units, not multiples of the direction, or the first hit would read 0.75.
        bool found = scene.World.Raycast(new Vector3(0f, 0.1f, 0f), new Vector3(2f, 0f, 0f), out var hit, length, mask, triggers);

        Assert.Equal(expected != null, found);
        if (expected != null)
        {
            Assert.Equal(expected, hit.SceneObject.Name);
            Assert.Equal(distance, hit.Distance, 4);
            Assert.Equal(new Vector3(distance, 0.1f, 0f), hit.Point);
            Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitX) > 0.9999f, $"normal {hit.Normal}");
        }
    }

    [Theory]
    [InlineData(PhysicsWorld.AllLayers, true, "Far,Middle,Near")]
    [InlineData(1 << Middle, true, "Middle")]
    [InlineData(~(1 << Middle), true, "Far,Near")]
    [InlineData(PhysicsWorld.AllLayers, false, "Far,Near")]
    [InlineData(1 << 5, true, "")]
    public void OverlapSphereFindsTheCollidersOnTheMaskedLayers(int mask, bool triggers, string expected)
    {
        using var scene = Row();
        // Starts with a leftover null entry to show that the query clears the list; if it were
        // kept, the count would not match and reading its name would throw.
        var results = new List<Collider> { null! };

        // From x = 4 the faces of the outer boxes are 1.5 away, well within the radius of 2.2, so
        // the mask and the trigger flag alone decide the result.
        int count = scene.World.OverlapSphere(new Vector3(4f, 0f, 0f), 2.2f, results, mask, triggers);

        Assert.Equal(count, results.Count);
        // Names are sorted because the order in which colliders are returned is not part of what
        // is tested.
        Assert.Equal(expected, string.Join(",", results.Select(c => c.SceneObject.Name).Order()));
    }

    [Fact]
    public void OverlapSphereTestsTheShapesNotTheirBounds()
    {
        using var scene = Row();
        var results = new List<Collider>();

        // Between the boxes, and at a box's corner just outside it, nothing is touched.
        Assert.Equal(0, scene.World.OverlapSphere(new Vector3(3f, 0f, 0f), 0.45f, results));
        // The nearest corner is (2.5, 0.5, 0.5), offset 0.3 on each axis, so √0.27 ≈ 0.52 away.
        // Radius 0.5 misses and 0.6 touches, though a test on bounding boxes would report both.
        Assert.Equal(0, scene.World.OverlapSphere(new Vector3(2.8f, 0.8f, 0.8f), 0.5f, results));
        Assert.Equal(1, scene.World.OverlapSphere(new Vector3(2.8f, 0.8f, 0.8f), 0.6f, results));
    }

    /// <summary>
    /// No step is run between a change and the next query, so size, centre, scale and radius must
    /// each reach the physics world straight away.
    /// </summary>
    [Fact]
    public void ChangingAColliderTakesEffectAtOnce()
    {
        using var scene = new PhysicsScene();
        var box = scene.Box("Box", Vector3.Zero, Vector3.One);
        var down = -Vector3.UnitY;
        Assert.True(scene.World.Raycast(new Vector3(0f, 5f, 0f), down, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);

        // The top rises from 0.5 to 1.5, one unit nearer to the ray's start; moving the centre up
        // by 1 then brings it to 2.5.
        box.Size = new Vector3(1f, 3f, 1f);
        Assert.True(scene.World.Raycast(new Vector3(0f, 5f, 0f), down, out hit));
        Assert.Equal(3.5f, hit.Distance, 4);

        box.Center = new Vector3(0f, 1f, 0f);
        Assert.True(scene.World.Raycast(new Vector3(0f, 5f, 0f), down, out hit));
        Assert.Equal(2.5f, hit.Distance, 4);

        box.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        Assert.True(scene.World.Raycast(new Vector3(0f, 6f, 0f), down, out hit));
        Assert.Equal(1f, hit.Distance, 4); // the top at 2 × (1 + 1.5) = 5

        var results = new List<Collider>();
        var ball = scene.Sphere("Ball", new Vector3(3f, 0f, 0f), 0.5f);
        // The centres are 1 apart: 0.5 + 0.4 falls short of that, and 0.7 + 0.4 reaches it.
        Assert.Equal(0, scene.World.OverlapSphere(new Vector3(4f, 0f, 0f), 0.4f, results));
        ball.Radius = 0.7f;
        Assert.Equal(1, scene.World.OverlapSphere(new Vector3(4f, 0f, 0f), 0.4f, results));
    }

    /// <summary>
    /// The three distances belong to rays from 5 units out on each axis: 5 - 1 = 4 along the
    /// capsule and 5 - 0.3 = 4.7 across it.
    /// </summary>
    [Theory]
    [InlineData(CapsuleDirection.X, 4f, 4.7f, 4.7f)]
    [InlineData(CapsuleDirection.Y, 4.7f, 4f, 4.7f)]
    [InlineData(CapsuleDirection.Z, 4.7f, 4.7f, 4f)]
    public void CapsuleLiesAlongItsDirection(CapsuleDirection direction, float fromX, float fromY, float fromZ)
    {
        // Radius 0.3 and height 2: its rounded ends are 1 from the centre, its sides 0.3.
        using var scene = new PhysicsScene();
        var capsule = scene.Capsule("Capsule", Vector3.Zero, 0.3f, 2f);
        capsule.Direction = direction;
        float[] expected = [fromX, fromY, fromZ];
        Vector3[] axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int i = 0; i < 3; i++)
        {
            Assert.True(scene.World.Raycast(axes[i] * 5f, -axes[i], out var hit));
            Assert.Equal(expected[i], hit.Distance, 3);
        }
    }

    [Fact]
    public void SphereCastStopsWhereTheSphereFirstTouches()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));

        Assert.True(scene.World.SphereCast(new Vector3(0.5f, 3f, 0f), 0.5f, -Vector3.UnitY, out var hit, 10f));
        Assert.Same(floor, hit.Collider);
        // Distance is how far the sphere's centre travels, from y = 3 to 0.5 where it touches,
        // while the hit point lies on the floor itself. That is why the last cast, limited to 2,
        // finds nothing.
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal(0.5f, hit.Point.X, 3);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.999f, $"normal {hit.Normal}");
        Assert.False(scene.World.SphereCast(new Vector3(0.5f, 3f, 0f), 0.5f, -Vector3.UnitY, out _, 2f));
    }
}
