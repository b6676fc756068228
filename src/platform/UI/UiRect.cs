using System.Numerics;

namespace Quorvel.Platform;

/// <summary>A rectangle in canvas units: x right, y up, from its lower-left corner.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>The point at normalised coordinates (0,0 lower left, 1,1 upper right).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);
}

/// <summary>
/// Places a UI element inside its parent's rect. The anchors are fractions of the parent rect
/// (0,0 lower left, 1,1 upper right); with both anchors at one point the element has the size
/// <see cref="SizeDelta"/> and sits at <see cref="AnchoredPosition"/> from that point, measured at its
/// <see cref="Pivot"/>; with anchors apart the element stretches with the parent and the size delta is
/// what it adds to the anchored span. The object's transform scale (x, y) and rotation about z act
/// around the pivot, on the element and everything below it.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    // Results of the last layout pass.
    private CanvasRect rect;
    private Matrix3x2 localToCanvas = Matrix3x2.Identity;
    private Matrix3x2 localToScreen = Matrix3x2.Identity;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>A press response scale on top of the transform's (buttons use it), around the pivot.</summary>
    internal float VisualScale { get; set; } = 1f;

    /// <summary>The canvas this element was last laid out in.</summary>
    public UiCanvas? Canvas { get; internal set; }

    /// <summary>The laid-out rect in its parent's units, before scale and rotation.</summary>
    public CanvasRect Rect
    {
        get
        {
            EnsureLayout();
            return rect;
        }
    }

    /// <summary>The laid-out size in canvas units, before scale.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The bounds of the element on the canvas, after the scales and rotations above it, in canvas units.</summary>
    public CanvasRect CanvasRect
    {
        get
        {
            EnsureLayout();
            return Bounds(localToCanvas);
        }
    }

    /// <summary>The bounds of the element in game-area pixels (y down from the top).</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            EnsureLayout();
            var b = Bounds(localToScreen);
            return new ScreenRect(b.X, b.Y, b.Width, b.Height);
        }
    }

    /// <summary>Maps the element's own (parent-unit) coordinates to game-area pixels.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            EnsureLayout();
            return localToScreen;
        }
    }

    /// <summary>Opacity after every UI group above (multiplied down the tree).</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;

    /// <summary>No UI group above switches interaction off.</summary>
    public bool EffectiveInteractable { get; internal set; } = true;

    /// <summary>No UI group above lets touches through.</summary>
    public bool EffectiveBlocksRaycasts { get; internal set; } = true;

    /// <summary>Children are drawn and touched only inside this element's bounds (a scroll view's viewport).</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>The game-area pixels this element is cut to by clipping elements above it, if any.</summary>
    public ScreenRect? ClipRect { get; internal set; }

    /// <summary>Whether a game-area pixel lies inside the clipping of the elements above (always, without one).</summary>
    public bool IsInsideClip(Vector2 screenPoint) => ClipRect is not { } c ||
        (screenPoint.X >= c.X && screenPoint.X <= c.X + c.Width && screenPoint.Y >= c.Y && screenPoint.Y <= c.Y + c.Height);

    /// <summary>Anchors at both corners of the parent: the element fills it, less <paramref name="inset"/> on every side.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Both anchors and the pivot at one point of the parent, with a fixed size and offset.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Whether a game-area pixel lies on the element, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        EnsureLayout();
        return Matrix3x2.Invert(localToScreen, out var inverse) && rect.Contains(Vector2.Transform(screenPoint, inverse));
    }

    /// <summary>A game-area pixel as normalised coordinates of the rect (0,0 lower left, 1,1 upper right).</summary>
    public Vector2 ScreenToNormalized(Vector2 screenPoint)
    {
        EnsureLayout();
        if (!Matrix3x2.Invert(localToScreen, out var inverse) || rect.Width <= 0f || rect.Height <= 0f)
        {
            return Vector2.Zero;
        }

        var local = Vector2.Transform(screenPoint, inverse);
        return new Vector2((local.X - rect.X) / rect.Width, (local.Y - rect.Y) / rect.Height);
    }

    /// <summary>Lays this element out inside its parent's rect; returns the matrix for its children.</summary>
    internal void Layout(CanvasRect parent, Matrix3x2 parentToCanvas, Matrix3x2 canvasToScreen, bool isRoot)
    {
        if (isRoot)
        {
            rect = parent;
            localToCanvas = parentToCanvas;
        }
        else
        {
            Vector2 min = parent.PointAt(anchorMin);
            Vector2 max = parent.PointAt(anchorMax);
            Vector2 size = max - min + sizeDelta;
            Vector2 pivotPoint = min + (max - min) * pivot + anchoredPosition;
            Vector2 corner = pivotPoint - size * pivot;
            rect = new CanvasRect(corner.X, corner.Y, size.X, size.Y);
            localToCanvas = PivotTransform(pivotPoint) * parentToCanvas;
        }

        localToScreen = localToCanvas * canvasToScreen;
    }

    internal Matrix3x2 LocalToCanvasMatrix => localToCanvas;

    internal CanvasRect LaidOutRect => rect;

    // The screen bounds while the layout runs (no layout is asked for).
    internal ScreenRect ScreenBoundsAfterLayout
    {
        get
        {
            var b = Bounds(localToScreen);
            return new ScreenRect(b.X, b.Y, b.Width, b.Height);
        }
    }

    private Matrix3x2 PivotTransform(Vector2 pivotPoint)
    {
        Vector3 scale = Transform.LocalScale;
        float sx = scale.X * VisualScale;
        float sy = scale.Y * VisualScale;
        Quaternion q = Transform.LocalRotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        if (sx == 1f && sy == 1f && angle == 0f)
        {
            return Matrix3x2.Identity;
        }

        return Matrix3x2.CreateTranslation(-pivotPoint) * Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateRotation(angle) *
               Matrix3x2.CreateTranslation(pivotPoint);
    }

    private CanvasRect Bounds(Matrix3x2 matrix)
    {
        var a = Vector2.Transform(rect.Min, matrix);
        var b = Vector2.Transform(rect.Max, matrix);
        var c = Vector2.Transform(new Vector2(rect.X, rect.Y + rect.Height), matrix);
        var d = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y), matrix);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new CanvasRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (SceneObject?.Engine?.GetSystem<UiSystem>() is { } system)
        {
            system.MarkDirty();
        }
    }

    private void EnsureLayout()
    {
        if (SceneObject?.Engine?.GetSystem<UiSystem>() is { } system)
        {
            system.EnsureLayout();
        }
    }

    protected internal override void OnEnable() => MarkDirty();

    protected internal override void OnDisable() => MarkDirty();
}
