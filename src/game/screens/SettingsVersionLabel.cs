using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The game's version in small type at the bottom of the settings screen, for bug reports.</summary>
internal static class SettingsVersionLabel
{
    public const string ObjectName = "VersionLabel";

    public static UiText AddTo(SceneObject page)
    {
        var label = Ui.CreateText(page, ObjectName, "VERSION " + GameVersion.Current, 42f, new Color(1f, 1f, 1f, 0.85f));
        // 42 units: a 12-pixel cap height in an 800-pixel-tall game area.
        label.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(600f, 56f), new Vector2(0.5f, 0f));
        // Outlined: it lies over whatever the start screen shows behind the settings' backdrop.
        label.OutlineWidth = 3f;
        label.OutlineColor = ScreenText.Ink;
        label.RaycastTarget = false;
        return label;
    }
}
