using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The game's own pictures, in the style of the UI's: the settings switches, the round's glows and
/// warning flash, the tutorial's spotlight and the result screens' icons.
/// </summary>
public static class MenuSprites
{
    private static readonly Color Outline = new(0.16f, 0.16f, 0.18f);

    /// <summary>
    /// A glow that is solid at the top edge and fades evenly to nothing at the bottom (the warning
    /// flash along the top of the screen); stretched across, so it is one thin column.
    /// </summary>
    public static readonly UiSprite TopGlow = new("TopGlow", 8, 256, default,
        new UiPaint(UiShape.BoxFrom(-100f, -1000f, 108f, 128f), Color.White, Softness: 255f));

    /// <summary>A switch turned on: a green track with the knob at its right end.</summary>
    public static readonly UiSprite SwitchOn = Switch("SwitchOn", Color.FromBytes(80, 220, 70), Color.FromBytes(52, 170, 48), 174f);

    /// <summary>A switch turned off: a grey track with the knob at its left end.</summary>
    public static readonly UiSprite SwitchOff = Switch("SwitchOff", Color.FromBytes(150, 150, 166), Color.FromBytes(112, 112, 128), 82f);

    /// <summary>The horde's icon once no zombie is left: a grey heart broken in two.</summary>
    public static readonly UiSprite HeartBroken = new("HeartBroken", 256, 256, default,
        new UiPaint(UiShape.Heart(new Vector2(128, 226), 196f), Color.FromBytes(52, 28, 40), Grow: 12f),
        new UiPaint(BrokenHeart(new Vector2(128, 226), 196f), Color.FromBytes(104, 100, 118)),
        new UiPaint(BrokenHeart(new Vector2(128, 212), 176f), Color.FromBytes(150, 146, 164)),
        new UiPaint(UiShape.Capsule(new Vector2(64, 92), new Vector2(84, 62), 13f), Color.White.WithAlpha(0.45f)));

    /// <summary>The advert mark of a rewarded button: a small screen with a play triangle.</summary>
    public static readonly UiSprite Advert = new("Advert", 128, 128, default,
        new UiPaint(UiShape.BoxFrom(6, 18, 122, 110, 22), Outline),
        new UiPaint(UiShape.BoxFrom(16, 28, 112, 100, 14), Color.FromHex("#FFE23D")),
        new UiPaint(UiShape.Polygon(new Vector2(52, 44), new Vector2(88, 64), new Vector2(52, 84)), Outline));

    /// <summary>A human's head, for the count of humans bitten: skin, dark hair, a smile.</summary>
    public static readonly UiSprite HumanHead = new("HumanHead", 128, 128, default,
        new UiPaint(UiShape.Circle(new Vector2(64, 68), 52f), Outline),
        new UiPaint(UiShape.Circle(new Vector2(64, 68), 44f), Color.FromHex("#F2C29B")),
        new UiPaint(UiShape.Intersect(UiShape.Circle(new Vector2(64, 68), 44f), UiShape.BoxFrom(0, 0, 128, 52)), Color.FromHex("#5A3A1E")),
        new UiPaint(UiShape.Circle(new Vector2(48, 70), 7f), Outline),
        new UiPaint(UiShape.Circle(new Vector2(80, 70), 7f), Outline),
        new UiPaint(UiShape.Capsule(new Vector2(50, 92), new Vector2(78, 92), 5f), Outline));

    /// <summary>Light fading from the left edge to nothing.</summary>
    public static readonly UiSprite EdgeGlow = new("EdgeGlow", 64, 64, default,
        new UiPaint(UiShape.BoxFrom(-160f, -64f, 24f, 128f), Color.White, Softness: 76f));

    /// <summary>A dark page with a round soft-edged hole in its middle; drawn large, the hole is the spotlight.</summary>
    public static readonly UiSprite Spotlight = new("Spotlight", 1024, 1024, default,
        new UiPaint(UiShape.Subtract(UiShape.BoxFrom(-4, -4, 1028, 1028), UiShape.Circle(new Vector2(512, 512), 17f)),
            new Color(0.03f, 0.02f, 0.08f), Softness: 3f));

    /// <summary>Every picture above (declared after them: static fields are set in the order written).</summary>
    public static readonly IReadOnlyList<UiSprite> All = UiSprites.DeclaredIn(typeof(MenuSprites));

    // A heart with a zigzag crack from its dip to its tip.
    private static UiShape BrokenHeart(Vector2 tip, float size) => UiShape.Subtract(UiShape.Heart(tip, size), UiShape.Polygon(
        new Vector2(122, 40), new Vector2(140, 40), new Vector2(116, 110), new Vector2(150, 150), new Vector2(124, 240),
        new Vector2(110, 240), new Vector2(130, 156), new Vector2(96, 114)));

    private static UiSprite Switch(string name, Color track, Color trackShade, float knobX) => new(name, 256, 128, default,
        new UiPaint(UiShape.BoxFrom(4, 10, 252, 118, 54), Outline),
        new UiPaint(UiShape.BoxFrom(14, 20, 242, 108, 44), trackShade),
        new UiPaint(UiShape.BoxFrom(14, 20, 242, 96, 38), track),
        new UiPaint(UiShape.Circle(new Vector2(knobX, 64f), 50f), Outline),
        new UiPaint(UiShape.Circle(new Vector2(knobX, 64f), 40f), Color.FromBytes(205, 205, 215)),
        new UiPaint(UiShape.Circle(new Vector2(knobX, 60f), 36f), Color.White));
}
