using System.Numerics;

namespace Quorvel.Platform;

/// <summary>
/// The UI's own pictures, drawn in code in a bold casual style: thick dark outlines, light tops.
/// Panels, buttons and bars are greyscale so that an image's colour tints them (white parts take the
/// colour, grey parts a darker shade of it); icons carry their own colours and are drawn in white.
/// These are immutable descriptions, shared by every engine.
/// </summary>
public static class UiSprites
{
    private static readonly Color Outline = new(0.16f, 0.16f, 0.18f);
    private static readonly Color IconOutline = Color.FromBytes(52, 28, 40);
    private static readonly Vector2 Mid = new(128f, 128f);

    /// <summary>A rounded panel with a dark border; nine-sliced.</summary>
    public static readonly UiSprite Panel = new("Panel", 128, 128, UiSpriteBorder.All(52),
        new UiPaint(UiShape.BoxFrom(0, 0, 128, 128, 48), Outline),
        new UiPaint(UiShape.BoxFrom(10, 10, 118, 118, 38), Color.White));

    /// <summary>A rounded panel without a border; nine-sliced.</summary>
    public static readonly UiSprite PanelFlat = new("PanelFlat", 128, 128, UiSpriteBorder.All(52),
        new UiPaint(UiShape.BoxFrom(1, 1, 127, 127, 46), Color.White));

    /// <summary>A thick rounded outline (the keyboard focus ring); nine-sliced.</summary>
    public static readonly UiSprite Frame = new("Frame", 128, 128, UiSpriteBorder.All(52),
        new UiPaint(UiShape.Subtract(UiShape.BoxFrom(1, 1, 127, 127, 48), UiShape.BoxFrom(13, 13, 115, 115, 36)), Color.White));

    /// <summary>A chunky button: dark outline, a shaded lip below, a light band on top; nine-sliced.</summary>
    public static readonly UiSprite Button = new("Button", 128, 128, UiSpriteBorder.All(52),
        new UiPaint(UiShape.BoxFrom(0, 0, 128, 128, 46), Outline),
        new UiPaint(UiShape.BoxFrom(9, 9, 119, 119, 37), new Color(0.62f, 0.62f, 0.62f)),
        new UiPaint(UiShape.BoxFrom(9, 9, 119, 104, 37), new Color(0.88f, 0.88f, 0.88f)),
        new UiPaint(UiShape.BoxFrom(20, 16, 108, 54, 19), Color.White, Softness: 2f));

    /// <summary>A bar with round ends and a dark outline; nine-sliced.</summary>
    public static readonly UiSprite Pill = new("Pill", 128, 128, UiSpriteBorder.All(60),
        new UiPaint(UiShape.BoxFrom(0, 0, 128, 128, 62), Outline),
        new UiPaint(UiShape.BoxFrom(10, 10, 118, 118, 52), Color.White));

    /// <summary>The inside of a bar: round ends, a light top; nine-sliced.</summary>
    public static readonly UiSprite PillFill = new("PillFill", 128, 128, UiSpriteBorder.All(60),
        new UiPaint(UiShape.BoxFrom(0, 0, 128, 128, 62), new Color(0.8f, 0.8f, 0.8f)),
        new UiPaint(UiShape.BoxFrom(14, 12, 114, 58, 23), Color.White, Softness: 3f));

    /// <summary>A plain disc.</summary>
    public static readonly UiSprite Circle = new("Circle", 256, 256, default,
        new UiPaint(UiShape.Circle(Mid, 126f), Color.White));

    /// <summary>A disc with a dark outline.</summary>
    public static readonly UiSprite CircleOutlined = new("CircleOutlined", 256, 256, default,
        new UiPaint(UiShape.Circle(Mid, 126f), Outline),
        new UiPaint(UiShape.Circle(Mid, 110f), Color.White));

    /// <summary>A thick ring, for radial progress.</summary>
    public static readonly UiSprite Ring = new("Ring", 256, 256, default,
        new UiPaint(UiShape.Ring(Mid, 100f, 44f), Color.White));

    /// <summary>A gold coin with a star.</summary>
    public static readonly UiSprite Coin = new("Coin", 256, 256, default,
        new UiPaint(UiShape.Circle(Mid, 114f), IconOutline, Grow: 10f),
        new UiPaint(UiShape.Circle(Mid, 114f), Color.FromBytes(230, 140, 20)),
        new UiPaint(UiShape.Circle(Mid + new Vector2(0, -8), 98f), Color.FromBytes(255, 206, 46)),
        new UiPaint(UiShape.Ring(Mid + new Vector2(0, -8), 80f, 8f), Color.FromBytes(236, 160, 24)),
        new UiPaint(UiShape.Star(Mid + new Vector2(0, -8), 52f, 24f), Color.FromBytes(236, 160, 24), Grow: 3f),
        new UiPaint(UiShape.Star(Mid + new Vector2(0, -10), 46f, 21f), Color.FromBytes(255, 236, 130)),
        new UiPaint(UiShape.Capsule(new Vector2(64, 96), new Vector2(92, 62), 9f), Color.White.WithAlpha(0.75f)));

    /// <summary>A red heart.</summary>
    public static readonly UiSprite Heart = new("Heart", 256, 256, default,
        new UiPaint(UiShape.Heart(new Vector2(128, 226), 196f), IconOutline, Grow: 12f),
        new UiPaint(UiShape.Heart(new Vector2(128, 226), 196f), Color.FromBytes(206, 24, 58)),
        new UiPaint(UiShape.Heart(new Vector2(128, 212), 176f), Color.FromBytes(255, 64, 96)),
        new UiPaint(UiShape.Capsule(new Vector2(64, 92), new Vector2(84, 62), 13f), Color.White.WithAlpha(0.8f)));

    /// <summary>A white arrow pointing right, outlined.</summary>
    public static readonly UiSprite Arrow = new("Arrow", 256, 256, default,
        new UiPaint(ArrowShape(), Outline, Grow: 12f),
        new UiPaint(ArrowShape(), Color.White));

    /// <summary>A pointing hand, the index finger up.</summary>
    public static readonly UiSprite Hand = new("Hand", 256, 256, default,
        new UiPaint(HandShape(), IconOutline, Grow: 11f),
        new UiPaint(HandShape(), Color.FromBytes(255, 246, 236)),
        new UiPaint(UiShape.Capsule(new Vector2(143, 130), new Vector2(143, 158), 3f), Color.FromBytes(210, 170, 160)),
        new UiPaint(UiShape.Capsule(new Vector2(177, 138), new Vector2(177, 162), 3f), Color.FromBytes(210, 170, 160)),
        new UiPaint(UiShape.BoxFrom(78, 212, 196, 244, 10), IconOutline, Grow: 8f),
        new UiPaint(UiShape.BoxFrom(78, 212, 196, 244, 10), Color.FromBytes(80, 160, 255)));

    /// <summary>A gold padlock.</summary>
    public static readonly UiSprite Lock = new("Lock", 256, 256, default,
        new UiPaint(ShackleShape(), IconOutline, Grow: 10f),
        new UiPaint(ShackleShape(), Color.FromBytes(196, 204, 220)),
        new UiPaint(UiShape.BoxFrom(46, 112, 210, 238, 26), IconOutline, Grow: 10f),
        new UiPaint(UiShape.BoxFrom(46, 112, 210, 238, 26), Color.FromBytes(232, 150, 20)),
        new UiPaint(UiShape.BoxFrom(46, 112, 210, 222, 26), Color.FromBytes(255, 200, 50)),
        new UiPaint(UiShape.Capsule(new Vector2(70, 134), new Vector2(186, 134), 6f), Color.White.WithAlpha(0.55f)),
        new UiPaint(UiShape.Union(UiShape.Circle(new Vector2(128, 164), 17f), UiShape.BoxFrom(120, 166, 136, 200, 5)), IconOutline));

    /// <summary>A yellow star.</summary>
    public static readonly UiSprite Star = new("Star", 256, 256, default,
        new UiPaint(UiShape.Star(new Vector2(128, 136), 104f, 50f), IconOutline, Grow: 16f),
        new UiPaint(UiShape.Star(new Vector2(128, 136), 104f, 50f), Color.FromBytes(255, 176, 0), Grow: 6f),
        new UiPaint(UiShape.Star(new Vector2(128, 130), 84f, 40f), Color.FromBytes(255, 226, 60), Grow: 4f),
        new UiPaint(UiShape.Capsule(new Vector2(104, 92), new Vector2(116, 70), 6f), Color.White.WithAlpha(0.75f)));

    /// <summary>A grey gear.</summary>
    public static readonly UiSprite Gear = new("Gear", 256, 256, default,
        new UiPaint(GearShape(), Outline, Grow: 10f),
        new UiPaint(GearShape(), Color.FromBytes(200, 206, 218)),
        new UiPaint(UiShape.Ring(Mid, 50f, 14f), Color.FromBytes(150, 158, 176)));

    /// <summary>
    /// Every picture above, for drawers that paint them ahead of their first showing. Declared after
    /// them all: static fields are set in the order they are written.
    /// </summary>
    public static readonly IReadOnlyList<UiSprite> All = DeclaredIn(typeof(UiSprites));

    /// <summary>The sprites a class keeps in its static fields (public or not), in the order written.</summary>
    public static IReadOnlyList<UiSprite> DeclaredIn(Type holder) => holder
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)
        .Where(f => f.FieldType == typeof(UiSprite))
        .Select(f => f.GetValue(null) as UiSprite)
        .OfType<UiSprite>()
        .ToArray();

    private static UiShape ArrowShape() => UiShape.Polygon(
        new Vector2(28, 100), new Vector2(130, 100), new Vector2(130, 44), new Vector2(228, 128),
        new Vector2(130, 212), new Vector2(130, 156), new Vector2(28, 156));

    private static UiShape HandShape() => UiShape.Union(
        UiShape.Capsule(new Vector2(110, 44), new Vector2(110, 150), 22f),
        UiShape.Capsule(new Vector2(143, 128), new Vector2(143, 160), 20f),
        UiShape.Capsule(new Vector2(177, 136), new Vector2(177, 166), 19f),
        UiShape.Capsule(new Vector2(88, 178), new Vector2(58, 146), 19f),
        UiShape.BoxFrom(84, 140, 198, 218, 30));

    private static UiShape ShackleShape() => UiShape.Union(
        UiShape.Intersect(UiShape.Ring(new Vector2(128, 96), 52f, 24f), UiShape.BoxFrom(0, 0, 256, 100)),
        UiShape.Capsule(new Vector2(76, 96), new Vector2(76, 130), 12f),
        UiShape.Capsule(new Vector2(180, 96), new Vector2(180, 130), 12f));

    private static UiShape GearShape()
    {
        var parts = new UiShape[9];
        parts[0] = UiShape.Circle(Mid, 82f);
        for (int i = 0; i < 8; i++)
        {
            parts[i + 1] = UiShape.Rotated(UiShape.Box(new Vector2(128, 30), new Vector2(20, 28), 6f), Mid, i * 45f);
        }

        return UiShape.Subtract(UiShape.Union(parts), UiShape.Circle(Mid, 30f));
    }
}
