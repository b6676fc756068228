using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// On a solid whose front is drawn set back from its collider over part of its width (a side wall's
/// inner side, cut back so that a figure pressed on the wall shows whole): where that part's front is
/// drawn, so that marks laid on the front (blood splats) land on what is drawn, behind the figures.
/// </summary>
public sealed class DrawnFront : Component
{
    /// <summary>The set-back part, across the object's local x.</summary>
    public float From;
    public float To;

    /// <summary>Local depth of the drawn front over the set-back part.</summary>
    public float Depth;

    /// <summary>The world depth of the drawn front behind a world point on the collider's front, if the point lies on the set-back part.</summary>
    public bool TryGetDepth(Vector3 worldPoint, out float depth)
    {
        var local = Transform.InverseTransformPoint(worldPoint);
        if (local.X < From || local.X > To)
        {
            depth = 0f;
            return false;
        }

        depth = Transform.TransformPoint(new Vector3(local.X, local.Y, Depth)).Z;
        return true;
    }
}
