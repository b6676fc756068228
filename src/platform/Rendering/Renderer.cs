using System.Numerics;

namespace Quorvel.Platform;

internal enum RendererKind
{
    Mesh,
    Sprite,
    Text,
    Line,
    Trail,
    Particles,
    Decal,
}

/// <summary>The renderer's place in its list of enabled renderers, fresh in every copy of a template.</summary>
internal sealed class RenderSlot
{
    public int Index = -1;
}

/// <summary>
/// Something drawn in the world. Renderers only describe what to draw; the engine's one
/// <see cref="WorldRenderer"/> draws every enabled renderer on an active object, seen by the main camera.
/// </summary>
public abstract class Renderer : Component
{
    private readonly RenderSlot slot = new();

    /// <summary>See-through things are drawn in ascending order of this, then back to front.</summary>
    public int SortingOrder { get; set; }

    internal RenderSlot Slot => slot;

    internal abstract RendererKind Kind { get; }

    protected internal override void OnEnable() => WorldRenderer.Of(Engine).AddRenderer(this);

    protected internal override void OnDisable() => Engine.GetSystem<WorldRenderer>()?.RemoveRenderer(this);
}

/// <summary>
/// Draws a <see cref="Mesh"/> with a <see cref="Material"/>, optionally with a dark outline around it
/// (a slightly larger copy drawn inside out), the cartoon look of figures.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private readonly BatchSlot batchSlot = new();
    private Material? material;

    /// <summary>
    /// Never moves against the object carrying the <see cref="StaticBatch"/> above it (a level piece's
    /// walls and floors): the batch may draw it merged with the other static parts of its material.
    /// </summary>
    public bool Static { get; set; }

    internal BatchSlot BatchSlot => batchSlot;

    public Mesh? Mesh { get; set; }

    /// <summary>The material as it is shared: changing it changes every renderer that uses it.</summary>
    public Material? SharedMaterial
    {
        get => material;
        set => material = value;
    }

    /// <summary>
    /// This renderer's own material: on first use a copy of the shared one is made and put in its
    /// place, so that changes stay on this renderer.
    /// </summary>
    public Material Material
    {
        get
        {
            if (material == null || material.Owner != this)
            {
                material = material == null ? new Material() : new Material(material);
                material.Owner = this;
            }

            return material;
        }
    }

    /// <summary>Draw the dark outline.</summary>
    public bool Outline { get; set; }

    /// <summary>Thickness of the outline in world units.</summary>
    public float OutlineWidth { get; set; } = 0.035f;

    public Color OutlineColor { get; set; } = new(0.07f, 0.05f, 0.09f);

    internal override RendererKind Kind => RendererKind.Mesh;
}

/// <summary>A coloured image in the world: a rectangle facing the camera, or lying in its object's xy plane.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>None: a plain rectangle of <see cref="Color"/>.</summary>
    public Texture2D? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units (before the object's scale).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The point of the rectangle at the object's position: (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Turned toward the camera (a billboard); otherwise it faces along the object's −z.</summary>
    public bool FaceCamera { get; set; } = true;

    public bool FlipX { get; set; }

    /// <summary>The part of the texture shown: offset and size in texture coordinates.</summary>
    public Vector2 UvOffset { get; set; }

    public Vector2 UvScale { get; set; } = Vector2.One;

    /// <summary>Adds its light to what is behind it (glows, sparks) instead of covering it.</summary>
    public bool Additive { get; set; }

    internal override RendererKind Kind => RendererKind.Sprite;
}

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>Text in the world, in the game's bundled font, centred vertically on its object.</summary>
public sealed class TextMesh : Renderer
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units (before the object's scale).</summary>
    public float CharacterSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Turned toward the camera; otherwise it reads along the object's +x, facing its −z.</summary>
    public bool FaceCamera { get; set; } = true;

    /// <summary>Outline thickness as a fraction of the character size (0: none).</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0.07f, 0.05f, 0.09f);

    /// <summary>Extra space between letters, as a fraction of the character size.</summary>
    public float LetterSpacing { get; set; }

    public float LineSpacing { get; set; } = 1f;

    internal override RendererKind Kind => RendererKind.Text;
}

/// <summary>A ribbon through a list of points, turned toward the camera, with widths and colours from its start to its end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = new Vector3[2];
    private int positionCount = 2;

    /// <summary>Points in world space; otherwise in the object's space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public Texture2D? Texture { get; set; }

    public bool Additive { get; set; }

    public int PositionCount
    {
        get => positionCount;
        set
        {
            value = Math.Max(0, value);
            if (value > positions.Length)
            {
                Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            }

            positionCount = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positionCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        positions[index] = position;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)positionCount ? positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>A point in world space.</summary>
    internal Vector3 WorldPosition(int index) => UseWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    internal override RendererKind Kind => RendererKind.Line;
}

/// <summary>
/// Draws the recent path of a moving object as a ribbon: points older than <see cref="Lifetime"/>
/// seconds fall away; width and colour follow the age of each point (0 at the object, 1 at the end).
/// Points are recorded in game time after every per-frame update, with or without a window.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly TrailPoints points = new();

    /// <summary>Seconds a point of the trail lasts.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Width in world units at the object; <see cref="WidthCurve"/> scales it along the trail.</summary>
    public float Width { get; set; } = 0.3f;

    /// <summary>Width factor by age (0 at the object, 1 at the end); none: narrowing to nothing.</summary>
    public FloatCurve? WidthCurve { get; set; }

    /// <summary>Colour by age; none: <see cref="StartColor"/> fading to <see cref="EndColor"/>.</summary>
    public ColorGradient? ColorGradient { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>A new point is kept once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Adds points while true; existing points still age away when false.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Points kept at most; the oldest go first.</summary>
    public int MaxPoints { get; set; } = 128;

    public Texture2D? Texture { get; set; }

    public bool Additive { get; set; }

    /// <summary>Recorded points, not counting the head at the object.</summary>
    public int PointCount => points.Count;

    /// <summary>Forgets the path (after a jump of the object, or when reused from a pool).</summary>
    public void Clear() => points.Clear();

    // The ring is made with the trail (a copy made while the round loads, or a zombie made up front),
    // not at its first point in play.
    protected internal override void Awake()
    {
        base.Awake();
        points.Reserve(Math.Max(2, MaxPoints));
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        points.Clear();
    }

    protected internal override void LateUpdate()
    {
        double now = Engine.Time.Time;
        points.Prune(now - Lifetime);
        if (!Emitting)
        {
            return;
        }

        Vector3 position = Transform.Position;
        if (points.Count == 0 || Vector3.DistanceSquared(points.Newest.Position, position) >= MinVertexDistance * MinVertexDistance)
        {
            points.Add(position, now, Math.Max(2, MaxPoints));
        }

        points.HeadPosition = position;
        points.HeadTime = now;
    }

    internal TrailPoints Points => points;

    internal override RendererKind Kind => RendererKind.Trail;

    public float WidthAt(float age01) => Width * (WidthCurve?.Evaluate(age01) ?? 1f - age01);

    public Color ColorAt(float age01) => ColorGradient?.Evaluate(age01) ?? Color.Lerp(StartColor, EndColor, age01);
}

/// <summary>The points of a trail in a ring, oldest first.</summary>
internal sealed class TrailPoints
{
    private Vector3[] positions = Array.Empty<Vector3>();
    private double[] times = Array.Empty<double>();
    private int start;

    public int Count { get; private set; }

    public Vector3 HeadPosition { get; set; }

    public double HeadTime { get; set; }

    public (Vector3 Position, double Time) Newest => this[Count - 1];

    /// <summary>Oldest first.</summary>
    public (Vector3 Position, double Time) this[int index]
    {
        get
        {
            int i = (start + index) % positions.Length;
            return (positions[i], times[i]);
        }
    }

    public void Clear()
    {
        Count = 0;
        start = 0;
    }

    /// <summary>Makes room for <paramref name="capacity"/> points (forgetting the path when the size changes).</summary>
    public void Reserve(int capacity)
    {
        if (positions.Length != capacity)
        {
            positions = new Vector3[capacity];
            times = new double[capacity];
            Count = 0;
            start = 0;
        }
    }

    public void Add(Vector3 position, double time, int capacity)
    {
        Reserve(capacity);

        if (Count == positions.Length)
        {
            start = (start + 1) % positions.Length;
            Count--;
        }

        int i = (start + Count) % positions.Length;
        positions[i] = position;
        times[i] = time;
        Count++;
    }

    public void Prune(double oldest)
    {
        while (Count > 0 && times[start] < oldest)
        {
            start = (start + 1) % positions.Length;
            Count--;
        }
    }
}

/// <summary>
/// A textured rectangle laid on a surface (a splat on a wall): it lies in its object's xy plane,
/// facing along −z, drawn a little in front of the surface. With a lifetime it fades out over its
/// last <see cref="FadeDuration"/> seconds and then switches its object off, back to its pool.
/// </summary>
public sealed class Decal : Renderer
{
    /// <summary>Colour and texture of the decal; none: plain white.</summary>
    public Material? Material { get; set; }

    /// <summary>Width and height in world units (before the object's scale).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Seconds of game time it shows for; 0 keeps it.</summary>
    public float Lifetime { get; set; }

    public float FadeDuration { get; set; } = 0.5f;

    /// <summary>Distance it is lifted toward the viewer off the surface.</summary>
    public float SurfaceOffset { get; set; } = 0.01f;

    /// <summary>Seconds since it was last switched on.</summary>
    public float Age { get; private set; }

    /// <summary>1 while it shows fully, falling to 0 as it fades.</summary>
    public float Fade => Lifetime <= 0f || FadeDuration <= 0f
        ? 1f
        : MathUtil.Clamp01((Lifetime - Age) / FadeDuration);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Age = 0f;
    }

    protected internal override void Update()
    {
        Age += Engine.Time.DeltaTime;
        if (Lifetime > 0f && Age >= Lifetime)
        {
            SceneObject.SetActive(false);
        }
    }

    internal override RendererKind Kind => RendererKind.Decal;
}

/// <summary>
/// The scene's sun: light along its object's forward axis, and the ambient light that fills the
/// shadows. The first enabled one lights the world; without one a default light shines from the
/// upper left, in front.
/// </summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public Color AmbientColor { get; set; } = new(0.42f, 0.42f, 0.52f);

    protected internal override void OnEnable() => WorldRenderer.Of(Engine).AddLight(this);

    protected internal override void OnDisable() => Engine.GetSystem<WorldRenderer>()?.RemoveLight(this);
}
