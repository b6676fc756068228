using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quorvel.Platform;

/// <summary>
/// A collision shape on a scene object. It is a shape of the nearest enabled <see cref="Rigidbody"/> on
/// its object or above it; with none, it belongs to a static body of its own object. It takes part while
/// it is enabled and its object is active; a trigger reports overlaps and never pushes anything.
/// Sizes are in the object's local units and follow its world scale.
/// </summary>
public abstract class Collider : Component
{
    // Smallest extent handed to the physics library, which refuses zero sizes.
    internal const float MinimumExtent = 1e-4f;

    private bool isTrigger;
    private Vector3 center;

    // Runtime state. Readonly, so template copies start with their own.
    internal readonly ColliderState State = new();

    private protected Collider()
    {
    }

    /// <summary>A trigger detects overlaps (OnTriggerEnter, Stay, Exit) and lets everything pass.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            isTrigger = value;
            World?.OnTriggerChanged(this);
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            GeometryChanged();
        }
    }

    /// <summary>The rigid body this collider is a shape of, or null when it belongs to a static body.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var node = SceneObject; node != null; node = node.Parent)
            {
                var components = node.ComponentList;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is Rigidbody { IsActiveAndEnabled: true } body)
                    {
                        return body;
                    }
                }
            }

            return null;
        }
    }

    private PhysicsWorld? World => SceneObject?.Engine?.Physics;

    protected internal override void OnEnable() => World?.MarkDirty(this);

    protected internal override void OnDisable() => World?.MarkDirty(this);

    private protected void GeometryChanged() => World?.OnGeometryChanged(this);

    internal abstract RigidBodyShape CreatePrimitive();

    /// <summary>Sizes the primitive for the object's world scale; true when anything changed.</summary>
    internal abstract bool FitPrimitive(RigidBodyShape primitive, Vector3 worldScale);

    /// <summary>Rotation of the primitive inside the object's local frame.</summary>
    internal virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    private protected static float Extent(float value) => MathF.Max(MathF.Abs(value), MinimumExtent);

    private protected static bool Differs(float a, float b) => MathF.Abs(a - b) > 1e-6f * MathF.Max(1f, MathF.Abs(a));
}

/// <summary>A box collider: <see cref="Size"/> is the full extent along the local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive() => new BoxShape(1f);

    internal override bool FitPrimitive(RigidBodyShape primitive, Vector3 worldScale)
    {
        var box = (BoxShape)primitive;
        var wanted = new JVector(Extent(size.X * worldScale.X), Extent(size.Y * worldScale.Y), Extent(size.Z * worldScale.Z));
        JVector current = box.Size;
        if (!Differs(current.X, wanted.X) && !Differs(current.Y, wanted.Y) && !Differs(current.Z, wanted.Z))
        {
            return false;
        }

        box.Size = wanted;
        return true;
    }
}

/// <summary>A sphere collider; a scaled object scales it by its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive() => new SphereShape(0.5f);

    internal override bool FitPrimitive(RigidBodyShape primitive, Vector3 worldScale)
    {
        var sphere = (SphereShape)primitive;
        float scale = MathF.Max(MathF.Abs(worldScale.X), MathF.Max(MathF.Abs(worldScale.Y), MathF.Abs(worldScale.Z)));
        float wanted = Extent(radius * scale);
        if (!Differs(sphere.Radius, wanted))
        {
            return false;
        }

        sphere.Radius = wanted;
        return true;
    }
}

/// <summary>
/// A capsule collider: a cylinder with half-sphere ends along <see cref="Direction"/>. <see cref="Height"/>
/// is the full length including the ends; it is never shorter than the diameter.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            GeometryChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            GeometryChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            GeometryChanged();
        }
    }

    // The library's capsule lies along its local y axis.
    internal override Quaternion PrimitiveRotation => direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreatePrimitive() => new CapsuleShape(0.5f, 1f);

    internal override bool FitPrimitive(RigidBodyShape primitive, Vector3 worldScale)
    {
        var capsule = (CapsuleShape)primitive;
        Vector3 scale = Vector3.Abs(worldScale);
        (float along, float across) = direction switch
        {
            CapsuleDirection.X => (scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleDirection.Z => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        float wantedRadius = Extent(radius * across);
        float wantedLength = MathF.Max(0f, MathF.Abs(height * along) - 2f * wantedRadius);
        if (!Differs(capsule.Radius, wantedRadius) && !Differs(capsule.Length, wantedLength))
        {
            return false;
        }

        capsule.Radius = wantedRadius;
        capsule.Length = wantedLength;
        return true;
    }
}

/// <summary>A collider's place in the physics world, kept apart from its settings so copies never share it.</summary>
internal sealed class ColliderState
{
    public ColliderShape? Shape;

    /// <summary>The body the shape is attached to, or null while the collider is out of the world.</summary>
    public PhysicsBody? Body;

    /// <summary>Waiting in the world's list of colliders to attach, move or detach.</summary>
    public bool Queued;

    /// <summary>The transform version last matched with the shape's pose.</summary>
    public int SyncedVersion;

    /// <summary>The shape's pose in its body's frame, as last handed to the library.</summary>
    public Vector3 Translation;

    public Quaternion Rotation = Quaternion.Identity;
}
