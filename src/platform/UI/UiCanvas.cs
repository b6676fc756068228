using System.Numerics;

namespace Quorvel.Platform;

/// <summary>
/// The root of a UI tree: a board of reference units (1080 × 1920 by default, x right and y up from
/// the bottom left) scaled into the game area. The scale is the smaller of the two ratios and the
/// board is centred ("match" mode), so at other aspect ratios it is letterboxed, never cut or stretched.
/// Canvases draw in order of <see cref="SortOrder"/>, then of creation.
/// </summary>
public sealed class UiCanvas : Component
{
    public const float DefaultReferenceWidth = 1080f;
    public const float DefaultReferenceHeight = 1920f;

    private UiSystem? system;

    public float ReferenceWidth { get; set; } = DefaultReferenceWidth;

    public float ReferenceHeight { get; set; } = DefaultReferenceHeight;

    /// <summary>Canvases with a higher order draw later (on top) and are hit first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            sortOrder = value;
            system?.MarkDirty();
        }
    }

    private int sortOrder;

    /// <summary>
    /// While a modal canvas is active it takes every press and the keyboard focus: the canvases
    /// below it get none, and the pointer counts as over the UI wherever it is (a full-screen advert).
    /// </summary>
    public bool IsModal
    {
        get => isModal;
        set
        {
            isModal = value;
            system?.MarkDirty();
        }
    }

    private bool isModal;

    /// <summary>The canvas's own rect, covering the whole board.</summary>
    public UiRect Rect { get; private set; } = null!;

    /// <summary>Screen pixels per canvas unit at the last layout.</summary>
    public float Scale { get; internal set; } = 0.5f;

    /// <summary>Where the board's top-left corner lies in the game area, in pixels.</summary>
    public Vector2 ScreenOffset { get; internal set; }

    internal int CreationOrder { get; private set; }

    /// <summary>The scale and the position of the board inside a game area of the given size.</summary>
    public static (float Scale, Vector2 Offset) Fit(float referenceWidth, float referenceHeight, float screenWidth, float screenHeight)
    {
        float scale = MathF.Min(screenWidth / referenceWidth, screenHeight / referenceHeight);
        var offset = new Vector2((screenWidth - referenceWidth * scale) * 0.5f, (screenHeight - referenceHeight * scale) * 0.5f);
        return (scale, offset);
    }

    /// <summary>A point in screen pixels (game area, y down) as canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) =>
        new((screen.X - ScreenOffset.X) / Scale, ReferenceHeight - (screen.Y - ScreenOffset.Y) / Scale);

    /// <summary>A point in canvas units (y up) as screen pixels (game area, y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new(ScreenOffset.X + canvas.X * Scale, ScreenOffset.Y + (ReferenceHeight - canvas.Y) * Scale);

    /// <summary>Lays out every canvas now, so that rects read in this frame show changes made in it.</summary>
    public void UpdateLayout() => Engine.GetSystem<UiSystem>()?.Refresh();

    protected internal override void Awake()
    {
        Rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        system = UiSystem.For(Engine);
        CreationOrder = system.NextCreationOrder();
    }

    protected internal override void OnEnable() => system?.AddCanvas(this);

    protected internal override void OnDisable() => system?.RemoveCanvas(this);

    // The canvas drives the UI's input handling in the per-frame step, once per frame for all canvases.
    protected internal override void Update() => system?.ProcessFrame();
}
