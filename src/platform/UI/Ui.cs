using System.Numerics;

namespace Quorvel.Platform;

/// <summary>Short ways to build UI trees in code: each makes a child object with a rect and one element.</summary>
public static class Ui
{
    /// <summary>A root object with a canvas (1080 × 1920 reference units).</summary>
    public static UiCanvas CreateCanvas(Engine engine, string name, int sortOrder = 0)
    {
        var obj = engine.CreateObject(name);
        obj.AddComponent<UiRect>();
        var canvas = obj.AddComponent<UiCanvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element below <paramref name="parent"/>, stretched over it unless placed.</summary>
    public static UiRect CreateRect(SceneObject parent, string name)
    {
        var obj = parent.CreateChild(name);
        return obj.AddComponent<UiRect>().Stretch();
    }

    public static UiImage CreateImage(SceneObject parent, string name, UiSprite? sprite, Color color)
    {
        var rect = CreateRect(parent, name);
        var image = rect.SceneObject.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    public static UiText CreateText(SceneObject parent, string name, string text, float fontSize, Color color)
    {
        var rect = CreateRect(parent, name);
        var label = rect.SceneObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    /// <summary>A button picture with a bold outlined label stretched over it.</summary>
    public static UiButton CreateButton(SceneObject parent, string name, string label, Color color, UiSprite? sprite = null,
        float fontSize = 72f)
    {
        var image = CreateImage(parent, name, sprite ?? UiSprites.Button, color);
        image.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        image.ShadowOffset = new Vector2(0f, -12f);
        var button = image.SceneObject.AddComponent<UiButton>();
        if (label.Length > 0)
        {
            var text = CreateText(image.SceneObject, "Label", label, fontSize, Color.White);
            text.Rect.Stretch();
            text.Rect.AnchoredPosition = new Vector2(0f, fontSize * 0.08f);
            text.Bold = true;
            text.OutlineWidth = 6f;
            text.OutlineColor = new Color(0.1f, 0.1f, 0.14f);
            text.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
            text.ShadowOffset = new Vector2(0f, -6f);
        }

        return button;
    }

    /// <summary>
    /// Makes <paramref name="viewport"/> scroll: a clear image over it catches the wheel and drags
    /// between its items, and a content rect across its top, <paramref name="contentHeight"/> tall,
    /// holds what scrolls (the scroll view's <see cref="UiScrollView.Content"/>).
    /// </summary>
    public static UiScrollView CreateScrollView(UiRect viewport, float contentHeight = 0f)
    {
        var catcher = CreateImage(viewport.SceneObject, "Catcher", null, Color.Clear);
        catcher.Rect.Stretch();
        var content = CreateRect(viewport.SceneObject, "Content");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, contentHeight);
        var scroll = viewport.SceneObject.AddComponent<UiScrollView>();
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A horizontal slider: a track, a fill and a round handle.</summary>
    public static UiSlider CreateSlider(SceneObject parent, string name, Color trackColor, Color fillColor, Color handleColor)
    {
        var track = CreateImage(parent, name, UiSprites.Pill, trackColor);
        var slider = track.SceneObject.AddComponent<UiSlider>();
        var fillArea = CreateRect(track.SceneObject, "FillArea").Stretch(12f);
        var fill = CreateImage(fillArea.SceneObject, "Fill", UiSprites.PillFill, fillColor);
        fill.Rect.AnchorMin = Vector2.Zero;
        fill.Rect.AnchorMax = new Vector2(0f, 1f);
        fill.Rect.Pivot = new Vector2(0f, 0.5f);
        fill.Rect.SizeDelta = Vector2.Zero;
        fill.Rect.AnchoredPosition = Vector2.Zero;
        fill.RaycastTarget = false;
        var handle = CreateImage(track.SceneObject, "Handle", UiSprites.CircleOutlined, handleColor);
        handle.Rect.AnchorMin = new Vector2(0f, 0.5f);
        handle.Rect.AnchorMax = new Vector2(0f, 0.5f);
        handle.Rect.SizeDelta = new Vector2(110f, 110f);
        handle.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        handle.ShadowOffset = new Vector2(0f, -8f);
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }
}
