using System.Numerics;

namespace Quorvel.Platform;

/// <summary>A UI control that takes presses of the pointer: the UI system finds it above the graphic that was hit.</summary>
internal interface IUiPointerHandler
{
    /// <summary>Its own flag and every UI group above it allow interaction.</summary>
    bool IsInteractableInHierarchy { get; }

    void PointerDown(Vector2 screenPoint);

    void PointerDrag(Vector2 screenPoint, bool isOver);

    void PointerUp(Vector2 screenPoint, bool isOver);

    void PointerCancel();
}

/// <summary>
/// A button: clicked when the pointer goes down and up on it, or by Enter or Space while it has the
/// keyboard focus. While pressed it shrinks a little and darkens; without interaction it greys.
/// Its picture is the first graphic on its object.
/// </summary>
public sealed class UiButton : Component, IUiPointerHandler
{
    private UiGraphic? target;
    private float keyPressTime;
    private float scale = 1f;
    private bool interactable = true;

    /// <summary>Called on every click, in the order the handlers were added.</summary>
    public UiEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Scale of the pressed button.</summary>
    public float PressedScale { get; set; } = 0.92f;

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.62f);

    /// <summary>The graphic tinted by the press; the first graphic on the button's object unless set.</summary>
    public UiGraphic? Target
    {
        get => target ??= GetComponent<UiGraphic>();
        set => target = value;
    }

    public UiRect Rect => GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>Where the arrow keys move the focus from this button; unset: Up and Down step through the buttons, Left and Right do nothing.</summary>
    public UiButton? NavigateLeft { get; set; }

    public UiButton? NavigateRight { get; set; }

    public UiButton? NavigateUp { get; set; }

    public UiButton? NavigateDown { get; set; }

    /// <summary>The pointer went down on it and is still over it (or a key pressed it just now).</summary>
    public bool IsPressed => isPointerPressed || keyPressTime > 0f;

    /// <summary>It has the keyboard focus and the focus is on show (the last input was a key).</summary>
    public bool IsFocused => Engine.GetSystem<UiSystem>() is { } ui && ui.FocusedButton == this && ui.IsFocusVisible;

    public bool IsInteractableInHierarchy => interactable && IsActiveAndEnabled && Rect.EffectiveInteractable;

    private bool isPointerPressed;

    /// <summary>Clicks the button as a tap would, if it is interactable; true if it was.</summary>
    public bool Click()
    {
        if (!IsInteractableInHierarchy)
        {
            return false;
        }

        try
        {
            OnClick.Invoke();
        }
        catch (Exception e) when (e is not ComponentException)
        {
            Engine.ReportException(e, this, "OnClick");
        }

        return true;
    }

    internal void PressByKey()
    {
        keyPressTime = 0.12f;
        Click();
    }

    void IUiPointerHandler.PointerDown(Vector2 screenPoint) => isPointerPressed = true;

    void IUiPointerHandler.PointerDrag(Vector2 screenPoint, bool isOver) => isPointerPressed = isOver;

    void IUiPointerHandler.PointerUp(Vector2 screenPoint, bool isOver)
    {
        isPointerPressed = false;
        if (isOver)
        {
            Click();
        }
    }

    void IUiPointerHandler.PointerCancel() => isPointerPressed = false;

    // The press response runs in real time, so it also answers while the game is paused.
    protected internal override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        keyPressTime = MathF.Max(0f, keyPressTime - dt);
        float goal = IsPressed && IsInteractableInHierarchy ? PressedScale : 1f;
        scale = MathUtil.MoveTowards(scale, goal, dt * 2.5f);
        var rect = Rect;
        if (rect.VisualScale != scale)
        {
            rect.VisualScale = scale;
            Engine.GetSystem<UiSystem>()?.MarkDirty();
        }

        if (Target is { } graphic)
        {
            graphic.StateTint = !IsInteractableInHierarchy ? DisabledTint : IsPressed ? PressedTint : Color.White;
        }
    }

    protected internal override void OnDisable()
    {
        isPointerPressed = false;
        keyPressTime = 0f;
        scale = 1f;
        if (GetComponent<UiRect>() is { } rect)
        {
            rect.VisualScale = 1f;
        }
    }
}

/// <summary>
/// A slider with a value from 0 to 1, set by pressing or dragging the pointer across its rect (left
/// is 0). It moves the right edge of <see cref="FillRect"/> and the anchors of <see cref="HandleRect"/>.
/// </summary>
public sealed class UiSlider : Component, IUiPointerHandler
{
    private float value;

    public UiEvent<float> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>A rect stretched from the left whose right anchor follows the value.</summary>
    public UiRect? FillRect { get; set; }

    /// <summary>A rect whose horizontal anchors follow the value.</summary>
    public UiRect? HandleRect { get; set; }

    public UiRect Rect => GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    public float Value
    {
        get => value;
        set => SetValue(value, notify: true);
    }

    public bool IsDragging { get; private set; }

    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled && Rect.EffectiveInteractable;

    /// <summary>Sets the value without calling the handlers.</summary>
    public void SetValueWithoutNotify(float newValue) => SetValue(newValue, notify: false);

    private void SetValue(float newValue, bool notify)
    {
        newValue = MathUtil.Clamp01(newValue);
        bool changed = newValue != value;
        value = newValue;
        UpdateVisuals();
        if (changed && notify)
        {
            try
            {
                OnValueChanged.Invoke(value);
            }
            catch (Exception e) when (e is not ComponentException)
            {
                Engine.ReportException(e, this, "OnValueChanged");
            }
        }
    }

    private void UpdateVisuals()
    {
        if (FillRect != null)
        {
            FillRect.AnchorMax = new Vector2(value, FillRect.AnchorMax.Y);
        }

        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(value, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(value, HandleRect.AnchorMax.Y);
        }
    }

    protected internal override void Start() => UpdateVisuals();

    void IUiPointerHandler.PointerDown(Vector2 screenPoint)
    {
        IsDragging = true;
        Value = Rect.ScreenToNormalized(screenPoint).X;
    }

    void IUiPointerHandler.PointerDrag(Vector2 screenPoint, bool isOver) => Value = Rect.ScreenToNormalized(screenPoint).X;

    void IUiPointerHandler.PointerUp(Vector2 screenPoint, bool isOver) => IsDragging = false;

    void IUiPointerHandler.PointerCancel() => IsDragging = false;
}
