using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quorvel.Platform;

/// <summary>
/// A collider's shape inside its body: the primitive placed at the collider's pose relative to the
/// body. It carries its collider so the world's filters and queries reach it without a look-up.
/// </summary>
internal sealed class ColliderShape(Collider collider, RigidBodyShape primitive)
    : TransformedShape(primitive, JVector.Zero, JMatrix.Identity)
{
    public Collider Collider { get; } = collider;
}
