using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The menus' own pictures, in the style of the UI's: the on and off switch of the settings toggles.</summary>
public static class MenuSprites
{
    private static readonly Color Outline = new(0.16f, 0.16f, 0.18f);

    /// <summary>A switch turned on: a green track with the knob at its right end.</summary>
    public static readonly UiSprite SwitchOn = Switch("SwitchOn", Color.FromBytes(80, 220, 70), Color.FromBytes(52, 170, 48), 174f);

    /// <summary>A switch turned off: a grey track with the knob at its left end.</summary>
    public static readonly UiSprite SwitchOff = Switch("SwitchOff", Color.FromBytes(150, 150, 166), Color.FromBytes(112, 112, 128), 82f);

    private static UiSprite Switch(string name, Color track, Color trackShade, float knobX) => new(name, 256, 128, default,
        new UiPaint(UiShape.BoxFrom(4, 10, 252, 118, 54), Outline),
        new UiPaint(UiShape.BoxFrom(14, 20, 242, 108, 44), trackShade),
        new UiPaint(UiShape.BoxFrom(14, 20, 242, 96, 38), track),
        new UiPaint(UiShape.Circle(new Vector2(knobX, 64f), 50f), Outline),
        new UiPaint(UiShape.Circle(new Vector2(knobX, 64f), 40f), Color.FromBytes(205, 205, 215)),
        new UiPaint(UiShape.Circle(new Vector2(knobX, 60f), 36f), Color.White));
}
