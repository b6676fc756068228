using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// A blood-splat projector: it casts its splat along +z onto the first solid surface of the level
/// (the front of a floor, roof or wall, as drawn: see <see cref="DrawnFront"/>), or else onto the building's back wall
/// (<see cref="SurfaceDepth"/>), in one of <see cref="Materials"/> picked at each showing, and goes
/// back to its pool after <see cref="lifetime"/> seconds of game time. A projector nearer the wall
/// lays its splat on top of those from farther away, so harder hits cover lighter ones.
/// </summary>
public sealed class SplatDecal : Component
{
    /// <summary>The looks a splat picks from (scene).</summary>
    public List<Material> Materials = new();

    /// <summary>The renderer the splat is drawn with, a child of the projector (scene).</summary>
    public Decal? Projector;

    /// <summary>Depth of the back wall's face, where a splat lands when nothing solid is nearer.</summary>
    public float SurfaceDepth = 1.48f;

    /// <summary>Layers of the solid surfaces a splat can land on.</summary>
    public int SurfaceMask = 1 << Layers.Level;

    /// <summary>How far a splat is lifted off the wall per unit of nearness of its projector.</summary>
    public float SurfaceLift = 0.045f;

    /// <summary>Width of the splat image per unit of projector size (the image has drops around the blob).</summary>
    public float ImageSpan = 1.6f;

    private readonly float lifetime = 5f;
    private float timeLeft;
    private float size = 1f;

    /// <summary>The projector's size: the splat's width and height in world units.</summary>
    public float Size
    {
        get => size;
        set
        {
            size = value;
            if (Projector != null)
            {
                Projector.Size = new Vector2(value * ImageSpan, value * ImageSpan);
            }
        }
    }

    protected override void OnEnable()
    {
        // A timed sequence per splat would allocate; a countdown in game time does the same.
        StopAllSequences();
        timeLeft = lifetime;
        if (Projector == null)
        {
            return;
        }

        if (Materials.Count > 0)
        {
            Projector.Material = Materials[LooksRandom.Range(0, Materials.Count - 1)];
        }

        var position = Transform.Position;
        float surface = SurfaceDepth;
        if (Physics.Raycast(position, Vector3.UnitZ, out var hit, SurfaceDepth - position.Z, SurfaceMask, hitTriggers: false))
        {
            surface = hit.Point.Z;
            // A front drawn set back from its collider (a side wall beside the figures) takes the splat where it is drawn.
            if (hit.SceneObject.GetComponent<DrawnFront>() is { } front && front.TryGetDepth(hit.Point, out float drawn))
            {
                surface = drawn;
            }
        }

        Projector.Transform.Position = new Vector3(position.X, position.Y, surface);
        Projector.SurfaceOffset = SurfaceLift / MathF.Max(0.1f, -position.Z);
        Projector.Lifetime = lifetime;
        Projector.SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        timeLeft -= Time.DeltaTime;
        if (timeLeft <= 0f)
        {
            SceneObject.SetActive(false);
        }
    }
}
