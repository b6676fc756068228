using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quorvel.Platform;

/// <summary>
/// Contacts between two solid capsules, found exactly: the closest points of their two axis segments.
/// The library's general solver finds the same contact by refining a polytope of support points, which
/// converges slowly on round shapes and costs several microseconds a pair once they overlap by more
/// than a couple of centimetres, as a packed horde always does. The contact is handed to the library
/// as its own narrow phase would hand it (the manifold grown around the deepest points, the same
/// shape order), so only the deepest points and the normal differ, by the general solver's tolerance.
/// </summary>
internal static class CapsuleContact
{
    // Axis points closer than this (units) give no direction to push along; the library takes those.
    private const float CoincidentDistance = 1e-5f;

    /// <summary>A capsule's axis in world space: its end points and radius.</summary>
    public readonly record struct Segment(JVector Start, JVector End, float Radius);

    /// <summary>The axis of a collider's capsule in the pose its body has now; false for any other shape.</summary>
    public static bool TryGetSegment(ColliderShape shape, out Segment segment)
    {
        if (shape.OriginalShape is not CapsuleShape capsule)
        {
            segment = default;
            return false;
        }

        ref RigidBodyData body = ref shape.RigidBody.Data;
        JVector localAxis = JVector.Transform(JVector.UnitY, shape.Transformation);
        JVector centre = body.Position + JVector.Transform(shape.Translation, body.Orientation);
        JVector half = JVector.Transform(localAxis, body.Orientation) * (capsule.Length * 0.5f);
        segment = new Segment(centre - half, centre + half, capsule.Radius);
        return true;
    }

    /// <summary>How two capsules lie: apart, overlapping, or with axes that meet (no direction to push along).</summary>
    public enum Overlap
    {
        Apart,
        Overlapping,
        AxesMeet,
    }

    /// <summary>
    /// Whether two capsules overlap and, when they do, their deepest points and the unit normal from the
    /// first toward the second (penetration = radii − axis distance).
    /// </summary>
    public static Overlap Find(in Segment a, in Segment b, out JVector pointA, out JVector pointB, out JVector normal, out float penetration)
    {
        ClosestPoints(a.Start, a.End, b.Start, b.End, out JVector onA, out JVector onB);
        JVector between = onB - onA;
        float distanceSq = between.LengthSquared();
        float reach = a.Radius + b.Radius;
        pointA = pointB = normal = JVector.Zero;
        penetration = 0f;
        if (distanceSq >= reach * reach)
        {
            return Overlap.Apart;
        }

        if (distanceSq < CoincidentDistance * CoincidentDistance)
        {
            return Overlap.AxesMeet;
        }

        float distance = MathF.Sqrt(distanceSq);
        normal = between * (1f / distance);
        pointA = onA + normal * a.Radius;
        pointB = onB - normal * b.Radius;
        penetration = reach - distance;
        return Overlap.Overlapping;
    }

    /// <summary>
    /// Handles a pair of solid capsule colliders as the library's narrow phase would, registering the
    /// contact when they overlap. False leaves the pair to the library (sweeps asked for, axes that meet).
    /// </summary>
    public static bool TryDetect(World world, ColliderShape first, ColliderShape second)
    {
        // The library's order: the lower shape id first.
        var (a, b) = first.ShapeId < second.ShapeId ? (first, second) : (second, first);
        ref RigidBodyData dataA = ref a.RigidBody.Data;
        ref RigidBodyData dataB = ref b.RigidBody.Data;
        if (!dataA.IsActive && !dataB.IsActive)
        {
            return true;
        }

        if (dataA.MotionType != MotionType.Dynamic && dataB.MotionType != MotionType.Dynamic)
        {
            return true;
        }

        if (a.RigidBody.EnableCcd || b.RigidBody.EnableCcd ||
            !TryGetSegment(a, out var segmentA) || !TryGetSegment(b, out var segmentB))
        {
            return false;
        }

        switch (Find(segmentA, segmentB, out JVector pointA, out JVector pointB, out JVector normal, out _))
        {
            case Overlap.Apart:
                // The library would find no contact either.
                return true;
            case Overlap.AxesMeet:
                return false;
        }

        if (world.EnableAuxiliaryContactPoints)
        {
            CollisionManifold manifold = default;
            manifold.BuildManifold(a, b, pointA, pointB, normal);
            world.RegisterContact(a.ShapeId, b.ShapeId, a.RigidBody, b.RigidBody, normal, ref manifold);
        }
        else
        {
            world.RegisterContact(a.ShapeId, b.ShapeId, a.RigidBody, b.RigidBody, pointA, pointB, normal);
        }

        return true;
    }

    /// <summary>The closest points of segments p1–q1 and p2–q2 (for parallel ones, the middle pair of where they lie side by side).</summary>
    public static void ClosestPoints(in JVector p1, in JVector q1, in JVector p2, in JVector q2, out JVector c1, out JVector c2)
    {
        const float Epsilon = 1e-12f;
        JVector d1 = q1 - p1;
        JVector d2 = q2 - p2;
        JVector r = p1 - p2;
        float a = JVector.Dot(d1, d1);
        float e = JVector.Dot(d2, d2);
        float f = JVector.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = JVector.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = JVector.Dot(d1, d2);
                float denominator = a * e - b * b;
                if (denominator > 1e-6f * a * e)
                {
                    s = Math.Clamp((b * f - c * e) / denominator, 0f, 1f);
                }
                else
                {
                    // Parallel: the middle of the stretch where they lie side by side (the pair's
                    // manifold then grows both ways from it), or the nearer end when they do not.
                    float fromStart = -c / a, fromEnd = (b - c) / a;
                    float low = MathF.Max(0f, MathF.Min(fromStart, fromEnd));
                    float high = MathF.Min(1f, MathF.Max(fromStart, fromEnd));
                    s = Math.Clamp((low + high) * 0.5f, 0f, 1f);
                }

                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
