/*
 * Keeps each scene object's local pose as the stored truth and derives the world pose from it
 * lazily. Writes travel down the tree: the local setters change a field and call MarkDirty, which
 * flags this transform and its descendants. Reads travel up: a world getter calls UpdateWorld,
 * which asks the parent for its world values, and so on to the root, then caches the result. World
 * setters convert the value into the parent's space and hand it to the local setters.
 */
using System.Numerics;

namespace Quorvel.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with world values
/// derived on demand and cached until something above changes.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Counts every change of this transform's world pose (own or inherited); physics compares it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalizing on each write stops rounding errors from building up when Rotate keeps
            // multiplying onto the stored value.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, x, y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return worldPosition;
        }
        set
        {
            var parent = Parent;
            // Below a parent, the value goes through the parent's inverse: with an unrotated
            // parent at x = 10 and scale 2, a world x of 16 is stored as (16 - 10) / 2 = 3.
            LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }
        set
        {
            var parent = Parent;
            // Undoes the product in UpdateWorld, where world = parent * local, so the inverse must
            // stand on the left; quaternion products do not commute.
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees (applied z, x, y).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return lossyScale;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public int ChildCount => SceneObject.ChildCount;

    public Transform GetChild(int index) => SceneObject.GetChild(index).Transform;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both setters depend only on the parent's world pose, so their order does not matter.
        // Each marks the subtree, so Version rises by two.
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Rotates by Euler degrees in local space.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.Euler(eulerDegrees);

    /// <summary>Rotates about a world axis by degrees.</summary>
    public void RotateAround(Vector3 axis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad) * Rotation;

    public Vector3 TransformPoint(Vector3 localPoint)
    {
        UpdateWorld();
        return worldPosition + Vector3.Transform(localPoint * lossyScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        UpdateWorld();
        Vector3 p = Vector3.Transform(worldPoint - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(SafeDivide(p.X, lossyScale.X), SafeDivide(p.Y, lossyScale.Y), SafeDivide(p.Z, lossyScale.Z));
    }

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    public void SetParent(Transform? parent, bool keepWorldPose = true) =>
        SceneObject.SetParent(parent?.SceneObject, keepWorldPose);

    public Transform? Find(string path) => SceneObject.Find(path)?.Transform;

    /// <summary>The world matrix (scale, then rotation, then translation; row-vector convention).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(worldRotation) *
                   Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }

    /// <summary>
    /// Stores the rotation without the normalizing done by LocalRotation, so the caller must pass a
    /// unit quaternion. Writing the fields directly costs one walk of the subtree instead of three.
    /// </summary>
    internal void SetLocalPoseRaw(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        MarkDirty();
    }

    /// <summary>
    /// Walks the subtree even when worldDirty is already set, because Version has to count each
    /// change, not just the first since the last read. Nothing in this class notices a new Parent,
    /// so code that changes the hierarchy must call this or the old world pose stays cached.
    /// </summary>
    internal void MarkDirty()
    {
        Version++;
        worldDirty = true;
        var children = SceneObject.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Transform.MarkDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!worldDirty)
        {
            return;
        }

        var parent = Parent;
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            // These calls bring the parent up to date first, so a transform that becomes clean has
            // clean ancestors.
            worldPosition = parent.TransformPoint(localPosition);
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            // Multiplies axis by axis without regard to localRotation: parent (2, 1, 1) and child
            // (3, 1, 1) give (6, 1, 1).
            lossyScale = parent.LossyScale * localScale;
        }

        worldDirty = false;
    }

    /// <summary>
    /// An axis scaled to 0 cannot be inverted; giving 0 keeps infinity and NaN out of
    /// localPosition, which the Position setter fills from this result.
    /// </summary>
    private static float SafeDivide(float value, float divisor) => divisor == 0f ? 0f : value / divisor;

    public override string ToString() => $"Transform({SceneObject.Name})";
}
