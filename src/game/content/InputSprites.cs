using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The pictures of the inputs the prompts name, drawn in the UI's style: a key cap, the mouse, and a
/// gamepad's parts (face buttons, d-pad, stick, the small middle buttons, the shoulders). Parts drawn in
/// white take the image's tint.
/// </summary>
public static class InputSprites
{
    private static readonly Color Outline = new(0.16f, 0.16f, 0.18f);
    private static readonly Color Grey = Color.FromBytes(120, 120, 134);
    private static readonly Color Light = Color.FromBytes(232, 232, 240);
    private static readonly Vector2 Mid = new(128f, 128f);

    /// <summary>A key cap: a light top over a darker rim; nine-sliced so a long key name widens it.</summary>
    public static readonly UiSprite KeyCap = new("KeyCap", 128, 128, UiSpriteBorder.All(40),
        new UiPaint(UiShape.BoxFrom(0, 0, 128, 128, 30), Outline),
        new UiPaint(UiShape.BoxFrom(8, 8, 120, 120, 24), Grey),
        new UiPaint(UiShape.BoxFrom(14, 10, 114, 100, 20), Light));

    /// <summary>A mouse with its left button lit.</summary>
    public static readonly UiSprite Mouse = new("Mouse", 256, 256, default,
        new UiPaint(UiShape.BoxFrom(58, 8, 198, 248, 70), Outline),
        new UiPaint(UiShape.BoxFrom(70, 20, 186, 236, 60), Light),
        new UiPaint(UiShape.Intersect(UiShape.BoxFrom(70, 20, 186, 236, 60), UiShape.BoxFrom(70, 20, 122, 110)), Color.FromBytes(255, 200, 40)),
        new UiPaint(UiShape.BoxFrom(123, 20, 133, 110), Outline),
        new UiPaint(UiShape.BoxFrom(70, 106, 186, 116), Outline));

    /// <summary>A face button: a disc with a dark rim, tinted by the image (its letter or shape lies over it).</summary>
    public static readonly UiSprite FaceButton = new("FaceButton", 256, 256, default,
        new UiPaint(UiShape.Circle(Mid, 126f), Outline),
        new UiPaint(UiShape.Circle(Mid, 108f), Color.White));

    /// <summary>The other family's face-button marks, drawn light over a dark button.</summary>
    public static readonly UiSprite MarkCross = new("MarkCross", 256, 256, default,
        new UiPaint(UiShape.Union(UiShape.Capsule(new Vector2(74, 74), new Vector2(182, 182), 20f),
            UiShape.Capsule(new Vector2(182, 74), new Vector2(74, 182), 20f)), Color.White));

    public static readonly UiSprite MarkCircle = new("MarkCircle", 256, 256, default,
        new UiPaint(UiShape.Ring(Mid, 62f, 30f), Color.White));

    public static readonly UiSprite MarkSquare = new("MarkSquare", 256, 256, default,
        new UiPaint(UiShape.Subtract(UiShape.BoxFrom(68, 68, 188, 188, 8), UiShape.BoxFrom(96, 96, 160, 160)), Color.White));

    public static readonly UiSprite MarkTriangle = new("MarkTriangle", 256, 256, default,
        new UiPaint(UiShape.Subtract(UiShape.Polygon(new Vector2(128, 52), new Vector2(204, 186), new Vector2(52, 186)),
            UiShape.Polygon(new Vector2(128, 104), new Vector2(162, 162), new Vector2(94, 162))), Color.White));

    /// <summary>The d-pad with its upper arm lit; turned for the other arms.</summary>
    public static readonly UiSprite DPadUp = new("DPadUp", 256, 256, default,
        new UiPaint(DPad(), Outline, Grow: 12f),
        new UiPaint(DPad(), Grey),
        new UiPaint(UiShape.BoxFrom(96, 20, 160, 110, 10), Color.FromBytes(255, 200, 40)));

    /// <summary>The left stick seen from above; an arrow over it gives the direction.</summary>
    public static readonly UiSprite Stick = new("Stick", 256, 256, default,
        new UiPaint(UiShape.Circle(Mid, 126f), Outline),
        new UiPaint(UiShape.Circle(Mid, 110f), Grey),
        new UiPaint(UiShape.Circle(Mid, 72f), Outline),
        new UiPaint(UiShape.Circle(Mid, 62f), Light));

    /// <summary>A small middle button (Start, Select) or a shoulder: a dark rounded bar whose name lies over it.</summary>
    public static readonly UiSprite SmallButton = new("SmallButton", 128, 128, UiSpriteBorder.All(44),
        new UiPaint(UiShape.BoxFrom(0, 0, 128, 128, 44), Outline),
        new UiPaint(UiShape.BoxFrom(8, 8, 120, 120, 38), Color.White));

    private static UiShape DPad() => UiShape.Union(UiShape.BoxFrom(92, 16, 164, 240, 14), UiShape.BoxFrom(16, 92, 240, 164, 14));
}
