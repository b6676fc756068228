using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Quorvel.Platform;

// Ray casts, sphere casts and sphere overlaps. They see static, kinematic and dynamic colliders as the
// scene holds them now: transforms moved and colliders switched since the last step are taken in first.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private readonly List<IDynamicTreeProxy> queryScratch = new(256);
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
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(from, along, rayPre, rayPost, out var proxy, out var normal, out float lambda)
            : world.DynamicTree.RayCast(from, along, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit(shape.Collider, origin + unit * lambda, normal.ToNumerics(), lambda);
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
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.SweepCastSphere(r, from, along, sweepPre, sweepPost, out var proxy, out _, out var onHit, out var normal, out float lambda)
            : world.DynamicTree.SweepCastSphere(r, from, along, maxDistance, sweepPre, sweepPost, out proxy, out _, out onHit, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape)
        {
            return false;
        }

        // The library's normal points from the sphere toward the collider; a hit normal faces the caster.
        hit = new RaycastHit(shape.Collider, onHit.ToNumerics(), -normal.ToNumerics(), lambda);
        return true;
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
                results.Add(shape.Collider);
            }
        }

        queryScratch.Clear();
        return results.Count;
    }

    private bool AcceptsProxy(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && (queryMask & (1 << shape.Collider.SceneObject.Layer)) != 0 &&
        (queryTriggers || !shape.Collider.IsTrigger);

    // A zero normal means the ray started inside the shape.
    private static bool AcceptsRayHit(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    private static bool AcceptsSweepHit(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    private static bool TryNormalize(Vector3 direction, out Vector3 unit)
    {
        float length = direction.Length();
        unit = length > 1e-12f ? direction / length : Vector3.Zero;
        return length > 1e-12f;
    }
}
