using System.Numerics;

namespace Quorvel.Platform;

/// <summary>
/// The UI of one engine: lays out the canvases, hands presses of the pointer to the topmost element
/// under it, moves the keyboard focus among buttons, and (in a window) draws at the UI layer. Input
/// works the same headless, where nothing is drawn and no GPU resource is made.
/// <para>
/// Hit test: graphics are tried in reverse drawing order; the first that catches the pointer
/// (<see cref="UiGraphic.RaycastTarget"/>, no group above with BlocksRaycasts off, active) takes the
/// press for the nearest button or slider on its object or above it, which acts on it only if it
/// and every group above are interactable. A non-interactable element still hides what lies behind it.
/// </para>
/// <para>A modal canvas (an advert over the game) holds presses and focus while it is active.</para>
/// <para>Keys: the arrows move the focus to the nearest interactable button that way on the screen (a
/// button's own <see cref="UiButton.NavigateUp"/> and the like win); Up or Down with none that way, and
/// Tab or Shift+Tab, step through the buttons in drawing order; Enter or Space presses the focused one.</para>
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<UiCanvas> canvases = new();
    private readonly List<UiGraphic> drawList = new();
    private readonly List<UiButton> buttons = new();
    private readonly UiRenderer? renderer;
    private IUiPointerHandler? pressed;
    private Component? pressedComponent;
    private long processedFrame = -1;
    private long layoutFrame = -1;
    private bool dirty = true;
    private bool canvasOrderDirty;
    private int creationCounter;

    // Where the topmost active modal canvas starts in the drawing and button lists (0: no modal).
    private int modalDrawStart;
    private int modalButtonStart;

    private UiSystem(bool withRenderer)
    {
        if (withRenderer)
        {
            renderer = new UiRenderer(this);
        }
    }

    /// <summary>The engine's UI, made on first use; in a window it draws through the window's frame.</summary>
    public static UiSystem For(Engine engine)
    {
        if (engine.GetSystem<UiSystem>() is { } existing)
        {
            return existing;
        }

        var presenter = engine.IsHeadless ? null : engine.GetSystem<WindowPresenter>();
        var system = engine.AddSystem(new UiSystem(presenter != null));
        if (presenter != null && system.renderer != null)
        {
            presenter.AddDrawer(system.renderer);
        }

        return system;
    }

    /// <summary>The drawer's kept layer (none headless): which graphics it holds and how often it is painted.</summary>
    internal UiLayerCache? Layers => renderer?.Layers;

    /// <summary>
    /// Whether the drawer keeps the steady part of the UI in a layer painted again only when it
    /// changes (see <see cref="UiLayerCache"/>); off draws every graphic every frame. Benchmarks
    /// switch it to time both side by side.
    /// </summary>
    public bool KeepsLayer { get; set; } = true;

    /// <summary>Graphics of the active canvases in drawing order, as of the last layout.</summary>
    public IReadOnlyList<UiGraphic> DrawList => drawList;

    /// <summary>The button that Enter and Space press.</summary>
    public UiButton? FocusedButton { get; private set; }

    /// <summary>The player's text size (1 = as built): texts grow by it where their rects have room.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Whether the focus is shown: since the last key that moved it, until the pointer is used.</summary>
    public bool IsFocusVisible { get; private set; }

    /// <summary>The pointer is over a graphic that catches it (the game can leave such touches alone).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The current press of the pointer began on the UI.</summary>
    public bool IsPressOnUi { get; private set; }

    internal IReadOnlyList<UiCanvas> Canvases => canvases;

    /// <summary>An active modal canvas holds the pointer and the keys (see <see cref="UiCanvas.IsModal"/>).</summary>
    public bool IsModalActive { get; private set; }

    /// <summary>Gives a button the keyboard focus and shows it (a screen's default button); none clears it.</summary>
    public void SetFocus(UiButton? button)
    {
        FocusedButton = button;
        IsFocusVisible = button != null;
    }

    internal int NextCreationOrder() => creationCounter++;

    internal void AddCanvas(UiCanvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
            canvasOrderDirty = true;
            dirty = true;
        }
    }

    internal void RemoveCanvas(UiCanvas canvas)
    {
        canvases.Remove(canvas);
        dirty = true;
    }

    internal void MarkDirty() => dirty = true;

    /// <summary>Lays out again if something changed since the last layout, or it is a new frame.</summary>
    internal void EnsureLayout()
    {
        if (dirty || layoutFrame != Engine.Time.FrameCount)
        {
            Refresh();
        }
    }

    /// <summary>Lays out every active canvas for the current screen size and rebuilds the drawing order.</summary>
    public void Refresh()
    {
        dirty = false;
        layoutFrame = Engine.Time.FrameCount;
        if (canvasOrderDirty)
        {
            canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.CreationOrder.CompareTo(b.CreationOrder));
            canvasOrderDirty = false;
        }

        drawList.Clear();
        buttons.Clear();
        modalDrawStart = 0;
        modalButtonStart = 0;
        IsModalActive = false;
        var input = Engine.Input;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var (scale, offset) = UiCanvas.Fit(canvas.ReferenceWidth, canvas.ReferenceHeight, input.ScreenWidth, input.ScreenHeight);
            canvas.Scale = scale;
            canvas.ScreenOffset = offset;
            var canvasToScreen = new Matrix3x2(scale, 0f, 0f, -scale, offset.X, offset.Y + canvas.ReferenceHeight * scale);
            var board = new CanvasRect(0f, 0f, canvas.ReferenceWidth, canvas.ReferenceHeight);
            if (canvas.IsModal)
            {
                IsModalActive = true;
                modalDrawStart = drawList.Count;
                modalButtonStart = buttons.Count;
            }

            LayOut(canvas.SceneObject, canvas, board, Matrix3x2.Identity, canvasToScreen, 1f, true, true, isRoot: true, clip: null);
        }
    }

    private void LayOut(SceneObject obj, UiCanvas canvas, CanvasRect parentRect, Matrix3x2 parentMatrix, Matrix3x2 canvasToScreen,
        float alpha, bool interactable, bool blocks, bool isRoot, ScreenRect? clip)
    {
        var components = obj.ComponentList;
        UiRect? rect = null;
        for (int c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component.IsDestroyed)
            {
                continue;
            }

            if (component is UiRect r)
            {
                rect = r;
            }
            else if (component is UiGroup { IsActiveAndEnabled: true } group)
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }
        }

        CanvasRect childRect = parentRect;
        Matrix3x2 childMatrix = parentMatrix;
        if (rect != null)
        {
            rect.Canvas = canvas;
            rect.Layout(parentRect, parentMatrix, canvasToScreen, isRoot);
            rect.EffectiveAlpha = alpha;
            rect.EffectiveInteractable = interactable;
            rect.EffectiveBlocksRaycasts = blocks;
            rect.ClipRect = clip;
            childRect = rect.LaidOutRect;
            childMatrix = rect.LocalToCanvasMatrix;
            if (rect.ClipsChildren)
            {
                clip = Intersect(clip, rect.ScreenBoundsAfterLayout);
            }
        }

        for (int c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            if (component is UiGraphic graphic)
            {
                drawList.Add(graphic);
            }
            else if (component is UiButton button)
            {
                buttons.Add(button);
            }
        }

        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveInHierarchy && child.GetComponent<UiCanvas>() == null)
            {
                LayOut(child, canvas, childRect, childMatrix, canvasToScreen, alpha, interactable, blocks, isRoot: false, clip);
            }
        }
    }

    private static ScreenRect Intersect(ScreenRect? outer, ScreenRect inner)
    {
        if (outer is not { } o)
        {
            return inner;
        }

        float x0 = MathF.Max(o.X, inner.X), y0 = MathF.Max(o.Y, inner.Y);
        float x1 = MathF.Min(o.X + o.Width, inner.X + inner.Width), y1 = MathF.Min(o.Y + o.Height, inner.Y + inner.Height);
        return new ScreenRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>Ends the pointer's current press without a click (a scroll view took the gesture over as a drag).</summary>
    public void CancelPress()
    {
        pressed?.PointerCancel();
        pressed = null;
        pressedComponent = null;
    }

    /// <summary>The topmost graphic that catches the pointer at a game-area pixel, if any.</summary>
    public UiGraphic? HitTest(Vector2 screenPoint)
    {
        EnsureLayout();
        for (int i = drawList.Count - 1; i >= modalDrawStart; i--)
        {
            var graphic = drawList[i];
            if (graphic.RaycastTarget && graphic.IsActiveAndEnabled && graphic.Rect.EffectiveBlocksRaycasts &&
                graphic.Rect.IsInsideClip(screenPoint) && graphic.Rect.ContainsScreenPoint(screenPoint))
            {
                return graphic;
            }
        }

        return null;
    }

    /// <summary>Once per frame, from the first canvas's per-frame step: pointer presses and keyboard focus.</summary>
    internal void ProcessFrame()
    {
        long frame = Engine.Time.FrameCount;
        if (processedFrame == frame)
        {
            return;
        }

        processedFrame = frame;
        EnsureLayout();
        ProcessPointer();
        ProcessKeys();
    }

    private void ProcessPointer()
    {
        var input = Engine.Input;
        Vector2 point = input.DevicePointerPosition;
        IsPointerOverUi = IsModalActive || HitTest(point) != null;
        if (pressed != null && (pressedComponent == null || !pressedComponent.IsActiveAndEnabled || !pressed.IsInteractableInHierarchy))
        {
            pressed.PointerCancel();
            pressed = null;
            pressedComponent = null;
        }

        if (input.DevicePointerPressed)
        {
            IsFocusVisible = false;
            IsPressOnUi = IsPointerOverUi;
            var hit = HitTest(point);
            var handler = hit == null ? null : FindHandler(hit.SceneObject, out pressedComponent);
            if (handler != null && handler.IsInteractableInHierarchy)
            {
                pressed = handler;
                Dispatch(handler, PointerStep.Down, point, true);
            }
            else
            {
                pressedComponent = null;
            }
        }
        else if (pressed != null && input.DevicePointerHeld)
        {
            var rect = pressedComponent!.GetComponent<UiRect>();
            bool over = rect != null && IsOver(rect, point);
            Dispatch(pressed, PointerStep.Drag, point, over);
        }

        if (input.DevicePointerReleased)
        {
            if (pressed != null)
            {
                var handler = pressed;
                var rect = pressedComponent!.GetComponent<UiRect>();
                bool over = rect != null && IsOver(rect, point);
                pressed = null;
                pressedComponent = null;
                Dispatch(handler, PointerStep.Up, point, over);
            }

            IsPressOnUi = false;
        }
    }

    // Over the control: on its rect, and not hidden behind another element that catches the pointer.
    private bool IsOver(UiRect rect, Vector2 point)
    {
        if (!rect.ContainsScreenPoint(point))
        {
            return false;
        }

        var hit = HitTest(point);
        return hit == null || rect.SceneObject.IsAncestorOrSelf(hit.SceneObject);
    }

    private static IUiPointerHandler? FindHandler(SceneObject obj, out Component? owner)
    {
        for (var node = obj; node != null; node = node.Parent)
        {
            var components = node.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IUiPointerHandler handler && components[i].IsActiveAndEnabled)
                {
                    owner = components[i];
                    return handler;
                }
            }

            if (node.GetComponent<UiCanvas>() != null)
            {
                break;
            }
        }

        owner = null;
        return null;
    }

    private void ProcessKeys()
    {
        var input = Engine.Input;
        bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (FocusedButton is { } from && (Navigate(from, input) ?? NearestThatWay(from, input)) is { } to)
        {
            FocusedButton = to;
            IsFocusVisible = true;
        }
        else if (input.GetActionDown(InputAction.FocusDown) || (input.GetKeyDown(Key.Tab) && !back))
        {
            MoveFocus(1);
        }
        else if (input.GetActionDown(InputAction.FocusUp) || (input.GetKeyDown(Key.Tab) && back))
        {
            MoveFocus(-1);
        }

        if (FocusedButton != null && !CanFocus(FocusedButton))
        {
            FocusedButton = null;
        }

        if (FocusedButton != null && input.GetActionDown(InputAction.Confirm))
        {
            var button = FocusedButton;
            IsFocusVisible = true;
            try
            {
                button.PressByKey();
            }
            catch (Exception e) when (e is not ComponentException)
            {
                Engine.ReportException(e, button, "key press");
            }
        }
    }

    // A button's own neighbours for the arrow keys, where it names them (a grid of tiles).
    private UiButton? Navigate(UiButton from, InputState input)
    {
        var to = input.GetActionDown(InputAction.FocusLeft) ? from.NavigateLeft
            : input.GetActionDown(InputAction.FocusRight) ? from.NavigateRight
            : input.GetActionDown(InputAction.FocusUp) ? from.NavigateUp
            : input.GetActionDown(InputAction.FocusDown) ? from.NavigateDown
            : null;
        return to != null && CanFocus(to) ? to : null;
    }

    /// <summary>
    /// The interactable button nearest to <paramref name="from"/> in the direction of the arrow pressed,
    /// on the screen: its centre must lie that way (in line, or within about 60 degrees), and a button in line (its edges overlapping across
    /// the direction) beats one at the side of the same distance.
    /// </summary>
    private UiButton? NearestThatWay(UiButton from, InputState input)
    {
        Vector2 direction = input.GetActionDown(InputAction.FocusLeft) ? new Vector2(-1f, 0f)
            : input.GetActionDown(InputAction.FocusRight) ? new Vector2(1f, 0f)
            : input.GetActionDown(InputAction.FocusUp) ? new Vector2(0f, -1f)
            : input.GetActionDown(InputAction.FocusDown) ? new Vector2(0f, 1f)
            : Vector2.Zero;
        return direction == Vector2.Zero ? null : NearestInDirection(from, direction);
    }

    /// <summary>The button the arrow in <paramref name="direction"/> (screen pixels, y down) moves the focus to, if any.</summary>
    public UiButton? NearestInDirection(UiButton from, Vector2 direction)
    {
        EnsureLayout();
        var a = from.Rect.ScreenRect;
        var across = new Vector2(MathF.Abs(direction.Y), MathF.Abs(direction.X));
        Vector2 centre = Centre(a);
        UiButton? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < buttons.Count; i++)
        {
            var candidate = buttons[i];
            if (candidate == from || !CanFocus(candidate))
            {
                continue;
            }

            var b = candidate.Rect.ScreenRect;
            Vector2 offset = Centre(b) - centre;
            float along = Vector2.Dot(offset, direction);
            if (along < 1f)
            {
                continue;
            }

            // The gap between the two across the direction (0 when their edges overlap).
            float aLow = Vector2.Dot(new Vector2(a.X, a.Y), across);
            float aHigh = aLow + Vector2.Dot(new Vector2(a.Width, a.Height), across);
            float bLow = Vector2.Dot(new Vector2(b.X, b.Y), across);
            float bHigh = bLow + Vector2.Dot(new Vector2(b.Width, b.Height), across);
            float gap = MathF.Max(0f, MathF.Max(bLow - aHigh, aLow - bHigh));
            float sideways = MathF.Abs(Vector2.Dot(offset, across));
            if (gap > 0f && along * 2f < sideways)
            {
                continue; // far more to the side than that way: another arrow's neighbour
            }

            float score = along + 3f * gap + 0.25f * sideways;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        return best;
    }

    private static Vector2 Centre(ScreenRect r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    private void MoveFocus(int step)
    {
        IsFocusVisible = true;
        int count = buttons.Count;
        if (count == 0)
        {
            FocusedButton = null;
            return;
        }

        int start = FocusedButton == null ? (step > 0 ? -1 : count) : buttons.IndexOf(FocusedButton);
        if (start < modalButtonStart && IsModalActive)
        {
            start = step > 0 ? modalButtonStart - 1 : count;
        }

        for (int n = 1; n <= count; n++)
        {
            int i = ((start + step * n) % count + count) % count;
            if (i >= modalButtonStart && CanFocus(buttons[i]))
            {
                FocusedButton = buttons[i];
                return;
            }
        }
    }

    private bool CanFocus(UiButton button) =>
        Component.Exists(button) && button.IsInteractableInHierarchy && button.Rect.EffectiveBlocksRaycasts &&
        buttons.IndexOf(button) >= modalButtonStart;

    private enum PointerStep
    {
        Down,
        Drag,
        Up,
    }

    private void Dispatch(IUiPointerHandler handler, PointerStep step, Vector2 point, bool over)
    {
        try
        {
            switch (step)
            {
                case PointerStep.Down:
                    handler.PointerDown(point);
                    break;
                case PointerStep.Drag:
                    handler.PointerDrag(point, over);
                    break;
                default:
                    handler.PointerUp(point, over);
                    break;
            }
        }
        catch (Exception e) when (e is not ComponentException)
        {
            Engine.ReportException(e, handler as Component, "UI input");
        }
    }

    protected internal override void SceneUnloading()
    {
        pressed = null;
        pressedComponent = null;
        FocusedButton = null;
        // The last frame's lists would hold the old scene's graphics until the next layout.
        drawList.Clear();
        buttons.Clear();
    }

    /// <summary>
    /// Gets a picture ready before it first shows: in a window it is painted in the background and
    /// uploaded a frame ahead, so its first showing costs nothing. Headless nothing is painted.
    /// </summary>
    public void Prepare(UiSprite sprite) => renderer?.Prepare(sprite);

    /// <inheritdoc cref="Prepare(UiSprite)"/>
    public void Prepare(IEnumerable<UiSprite> sprites)
    {
        foreach (var sprite in sprites)
        {
            Prepare(sprite);
        }
    }

    protected internal override void Shutdown() => renderer?.Unload();
}
