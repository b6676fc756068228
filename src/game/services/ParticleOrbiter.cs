using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// A particle object that follows the object it was placed under and spins: at its first activation
/// it leaves its parent, then every frame it moves to the parent's position and turns by
/// (<see cref="x"/>, <see cref="y"/>, <see cref="z"/>) degrees a second of game time.
/// </summary>
public sealed class ParticleOrbiter : Component
{
    public int x;
    public int y;
    public int z;

    private SceneObject? parent;
    private bool hasStarted;

    /// <summary>The object it follows.</summary>
    public SceneObject? Followed => parent;

    protected override void OnEnable()
    {
        if (hasStarted)
        {
            return;
        }

        hasStarted = true;
        parent = SceneObject.Parent;
        SceneObject.SetParent(null, keepWorldPose: true);
    }

    protected override void Update()
    {
        if (parent == null || !SceneObject.Exists(parent))
        {
            return;
        }

        Transform.Position = parent.Transform.Position;
        float dt = Time.DeltaTime;
        Transform.Rotation *= MathUtil.Euler(x * dt, y * dt, z * dt);
    }
}
