using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Quorvel.Platform;

// Ray casts, sphere casts and sphere overlaps. They see static, kinematic and dynamic colliders as the
// scene holds them now: transforms moved and colliders switched since the last step are taken in first.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> queryScratch = new(256);
    private readonly List<ColliderShape> overlapScratch = new(64);
    private static readonly Comparison<ColliderShape> ShapeOrder = static (a, b) => a.ShapeId.CompareTo(b.ShapeId);
    private int queryMask;
    private bool queryTriggers;

    /// <summary>
    /// The nearest collider a ray meets within <paramref name="maxDistance"/>, on a layer in
    /// <paramref name="layerMask"/>. Colliders that contain the origin are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = true)
    {
        hit = default;
        if (!TryNormalize(direction, out var unit) || !(maxDistance > 0f))
        {
            return false;
        }

        Synchronize();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        JVector from = origin.ToJitter();
        JVector along = unit.ToJitter();
        float reach = MathF.Min(maxDistance, QueryReach);
        GatherCandidates(origin, origin + unit * reach, 0f);
        ColliderShape? best = null;
        JVector bestNormal = default;
        float bestLambda = reach;
        foreach (var proxy in queryScratch)
        {
            // A zero normal means the ray started inside the shape.
            if (proxy is ColliderShape shape && AcceptsProxy(shape) &&
                shape.RayCast(from, along, out var normal, out float lambda) && normal != JVector.Zero &&
                IsNearer(lambda, shape, bestLambda, best))
            {
                best = shape;
                bestNormal = normal;
                bestLambda = lambda;
            }
        }

        queryScratch.Clear();
        if (best == null)
        {
            return false;
        }

        hit = new RaycastHit(best.Collider, origin + unit * bestLambda, bestNormal.ToNumerics(), bestLambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        bool hitTriggers = true) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// The first collider a sphere moving from <paramref name="origin"/> along <paramref name="direction"/>
    /// touches; the hit point is on that collider and the distance is how far the sphere's centre travelled.
    /// Colliders the sphere overlaps at its start are not hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true)
    {
        hit = default;
        if (!TryNormalize(direction, out var unit) || !(maxDistance > 0f))
        {
            return false;
        }

        Synchronize();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        float r = MathF.Max(radius, Collider.MinimumExtent);
        JVector from = origin.ToJitter();
        JVector along = unit.ToJitter();
        float reach = MathF.Min(maxDistance, QueryReach);
        GatherCandidates(origin, origin + unit * reach, r);
        var sphere = SupportPrimitives.CreateSphere(r);
        ColliderShape? best = null;
        JVector bestPoint = default, bestNormal = default;
        float bestLambda = reach;
        foreach (var proxy in queryScratch)
        {
            // Shapes the sphere overlaps at its start (lambda 0) are not hit.
            if (proxy is ColliderShape shape && AcceptsProxy(shape) &&
                shape.Sweep(sphere, JQuaternion.Identity, from, along, out _, out var onHit, out var normal, out float lambda) &&
                lambda > 0f && IsNearer(lambda, shape, bestLambda, best))
            {
                best = shape;
                bestPoint = onHit;
                bestNormal = normal;
                bestLambda = lambda;
            }
        }

        queryScratch.Clear();
        if (best == null)
        {
            return false;
        }

        // The library's normal points from the sphere toward the collider; a hit normal faces the caster.
        hit = new RaycastHit(best.Collider, bestPoint.ToNumerics(), -bestNormal.ToNumerics(), bestLambda);
        return true;
    }

    // Casts test every candidate and keep the nearest, the lower shape id on a tie: the library's own
    // casts prune its tree by float box tests against the best hit so far, so which of two near-equal
    // hits they return depends on the tree's layout, which differs between runs (the library orders
    // its pair table by the process's randomised hash), and seeded runs then part.
    private const float QueryReach = 10_000f;

    private static bool IsNearer(float lambda, ColliderShape shape, float bestLambda, ColliderShape? best) =>
        lambda < bestLambda || (lambda == bestLambda && (best == null || shape.ShapeId < best.ShapeId));

    // Every shape whose box meets the box swept by a sphere of the radius from one point to another.
    private void GatherCandidates(Vector3 from, Vector3 to, float radius)
    {
        var min = Vector3.Min(from, to) - new Vector3(radius);
        var max = Vector3.Max(from, to) + new Vector3(radius);
        var box = new JBoundingBox(min.ToJitter(), max.ToJitter());
        queryScratch.Clear();
        var sink = new ProxySink(queryScratch);
        world.DynamicTree.Query(ref sink, in box);
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on a layer in
    /// <paramref name="layerMask"/> that overlap the sphere, and returns how many there are.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = true)
    {
        results.Clear();
        Synchronize();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        float r = MathF.Max(radius, Collider.MinimumExtent);
        JVector position = center.ToJitter();
        var box = new JBoundingBox(position - new JVector(r), position + new JVector(r));
        var sphere = SupportPrimitives.CreateSphere(r);
        queryScratch.Clear();
        var sink = new ProxySink(queryScratch);
        world.DynamicTree.Query(ref sink, in box);
        foreach (var proxy in queryScratch)
        {
            if (proxy is not ColliderShape shape || !AcceptsProxy(shape) || JBoundingBox.Disjoint(shape.WorldBoundingBox, box))
            {
                continue;
            }

            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, position, body.Position))
            {
                overlapScratch.Add(shape);
            }
        }

        // In shape order, not the tree's (whose layout differs between runs).
        overlapScratch.Sort(ShapeOrder);
        foreach (var shape in overlapScratch)
        {
            results.Add(shape.Collider);
        }

        overlapScratch.Clear();
        queryScratch.Clear();
        return results.Count;
    }

    private bool AcceptsProxy(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && (queryMask & (1 << shape.Collider.SceneObject.Layer)) != 0 &&
        (queryTriggers || !shape.Collider.IsTrigger);

    private static bool TryNormalize(Vector3 direction, out Vector3 unit)
    {
        float length = direction.Length();
        unit = length > 1e-12f ? direction / length : Vector3.Zero;
        return length > 1e-12f;
    }
}
