using System.Numerics;

namespace Quorvel.Platform;

/// <summary>
/// A vertical scroll view: its own rect is the viewport (children are cut to it) and
/// <see cref="Content"/>, a child anchored at the viewport's top, moves up and down under it. The
/// mouse wheel over the viewport scrolls, a press that moves more than <see cref="DragThreshold"/>
/// pixels drags the content (and no longer clicks the button it began on), and a keyboard focus
/// that moves to a button inside the content scrolls it into view. Scrolling runs in real time.
/// </summary>
public sealed class UiScrollView : Component
{
    private bool isTracking;
    private bool isDragging;
    private Vector2 pressPoint;
    private float pressPosition;
    private UiButton? lastFocused;

    /// <summary>The scrolled child; its height is the scrolled length.</summary>
    public UiRect? Content { get; set; }

    /// <summary>Canvas units per notch of the wheel.</summary>
    public float WheelStep { get; set; } = 220f;

    /// <summary>Game-area pixels a press must travel before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 14f;

    /// <summary>Room kept above and below a focused button scrolled into view, in canvas units.</summary>
    public float FocusMargin { get; set; } = 30f;

    /// <summary>How far the content is scrolled down, in canvas units (0: its top at the viewport's top).</summary>
    public float Position { get; private set; }

    /// <summary>The furthest the content can scroll.</summary>
    public float MaxPosition => Content == null ? 0f : MathF.Max(0f, Content.Rect.Height - Rect.Rect.Height);

    public bool IsDragging => isDragging;

    public UiRect Rect => GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    protected internal override void Awake() => Rect.ClipsChildren = true;

    /// <summary>Scrolls to a position, kept between the top and <see cref="MaxPosition"/>.</summary>
    public void ScrollTo(float position)
    {
        Position = Math.Clamp(position, 0f, MaxPosition);
        if (Content != null)
        {
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, Position);
        }
    }

    /// <summary>Scrolls the least that shows the whole of <paramref name="rect"/>, a descendant of the content.</summary>
    public void ScrollIntoView(UiRect rect)
    {
        if (Content == null)
        {
            return;
        }

        float scale = Rect.Canvas?.Scale ?? 1f;
        var view = Rect.ScreenRect;
        var item = rect.ScreenRect;
        float margin = FocusMargin * scale;
        float shift = 0f;
        if (item.Y - margin < view.Y)
        {
            shift = item.Y - margin - view.Y;
        }
        else if (item.Y + item.Height + margin > view.Y + view.Height)
        {
            shift = item.Y + item.Height + margin - (view.Y + view.Height);
        }

        if (shift != 0f && scale > 0f)
        {
            ScrollTo(Position + shift / scale);
        }
    }

    protected internal override void Update()
    {
        if (Content == null)
        {
            return;
        }

        var input = Input;
        var ui = Engine.GetSystem<UiSystem>();
        var point = input.DevicePointerPosition;
        bool interactable = Rect.EffectiveInteractable;
        if (interactable && input.WheelDelta != 0f && Rect.ContainsScreenPoint(point))
        {
            ScrollTo(Position - input.WheelDelta * WheelStep);
        }

        if (input.DevicePointerPressed && interactable && Rect.ContainsScreenPoint(point))
        {
            isTracking = true;
            isDragging = false;
            pressPoint = point;
            pressPosition = Position;
        }

        if (isTracking && input.DevicePointerHeld)
        {
            float moved = point.Y - pressPoint.Y;
            if (!isDragging && MathF.Abs(moved) > DragThreshold)
            {
                isDragging = true;
                ui?.CancelPress();
            }

            if (isDragging)
            {
                float scale = Rect.Canvas?.Scale ?? 1f;
                ScrollTo(pressPosition - moved / MathF.Max(0.0001f, scale));
            }
        }

        if (!input.DevicePointerHeld)
        {
            isTracking = false;
            isDragging = false;
        }

        // A focus moved by the keys into the content is brought into view.
        var focused = ui is { IsFocusVisible: true } ? ui.FocusedButton : null;
        if (focused != lastFocused)
        {
            lastFocused = focused;
            if (focused != null && Content.SceneObject.IsAncestorOrSelf(focused.SceneObject))
            {
                ScrollIntoView(focused.Rect);
            }
        }
    }

    protected internal override void OnDisable()
    {
        isTracking = false;
        isDragging = false;
        lastFocused = null;
    }
}
