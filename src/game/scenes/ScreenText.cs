using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The screens' shared look for words: bold white text with a dark outline and a soft drop shadow.</summary>
internal static class ScreenText
{
    public static readonly Color Ink = new(0.1f, 0.08f, 0.16f);
    public static readonly Color Shadow = new(0f, 0f, 0.05f, 0.4f);

    /// <summary>A label that takes no presses, so the buttons under it do.</summary>
    public static UiText Label(SceneObject parent, string name, string text, float size)
    {
        var label = Ui.CreateText(parent, name, text, size, Color.White);
        label.Bold = true;
        label.OutlineWidth = 6f;
        label.OutlineColor = Ink;
        label.ShadowColor = Shadow;
        label.ShadowOffset = new Vector2(0f, -6f);
        label.RaycastTarget = false;
        return label;
    }
}
