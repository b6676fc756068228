/*
 * Supplies the meshes, materials and textures that prop templates are assembled from, and the
 * helper that places them. Everything is held in readonly fields whose initialisers run while the
 * kit is constructed, so the generated textures, window sky included, exist before any template is
 * built. MallProps.Register captures one kit in its factories, and each factory passes these
 * fields to Part, or to Box, which goes through Part with the cube mesh. Readonly fixes only the
 * reference: a material's own properties can still be changed, and such a change reaches the props
 * that share it.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The shared look of the Mall: meshes and materials made once and shared by every template that
/// uses them (a shared material changed later re-skins every user at once).
/// </summary>
public sealed class MallKit
{
    /// <summary>
    /// The edge is 1, so a part's scale is also its size in units. MovingFloor relies on this: its
    /// slab scale (2, 0.4, 2.4) matches the size given to its collider.
    /// </summary>
    public readonly Mesh Cube = Mesh.CreateBox(1f);
    /// <summary>
    /// Radius 0.5 makes the diameter 1, so a scale of 0.3 gives a ball 0.3 across.
    /// </summary>
    public readonly Mesh Ball = Mesh.CreateSphere(0.5f, 20, 14);
    /// <summary>
    /// Diameter and height are both 1, so scale X and Z set the width and Y the height. The
    /// spring's base, 0.3 high and centred at y 0.15, therefore stands on y 0.
    /// </summary>
    public readonly Mesh Tube = Mesh.CreateCylinder(0.5f, 1f, 18);
    /// <summary>
    /// The length here is 2, not 1, so the Y scale is half the finished length. The electric beam's
    /// 1.15 gives 2.3, the width of its trigger; changing this length would pull the two apart.
    /// </summary>
    public readonly Mesh Pill = Mesh.CreateCapsule(0.5f, 2f, 16, 5);
    public readonly Mesh Quad = Mesh.CreateQuad(1f, 1f);

    /// <summary>
    /// The material colour is white and the two browns live in the texture, the pattern the other
    /// textured materials here mostly follow. To recolour one, change the texture's colours.
    /// </summary>
    public readonly Material Floor = new(Color.White,
        TextureGenerator.Stripes(64, 8, 2, Color.FromHex("#B0835A"), Color.FromHex("#A27550"), horizontal: false))
    {
        Name = "Floor", TextureScale = new Vector2(4f, 1f),
    };

    public readonly Material FloorEdge = new(Color.FromHex("#6F6A80")) { Name = "FloorEdge" };

    public readonly Material SideWall = new(Color.White,
        TextureGenerator.Noise(64, 64, 7, Color.FromHex("#8E4B3E"), Color.FromHex("#B5604A"), 6, 2))
    {
        Name = "SideWall", TextureScale = new Vector2(1f, 4f),
    };

    public readonly Material Tiles = new(Color.White,
        TextureGenerator.Checker(32, 32, 8, Color.FromHex("#D8D2C4"), Color.FromHex("#C4BCAD")))
    {
        Name = "Tiles", TextureScale = new Vector2(1f, 6f),
    };

    public readonly Material Ceiling = new(Color.FromHex("#4A4560")) { Name = "Ceiling" };
    public readonly Material Concrete = new(Color.FromHex("#8C8A96")) { Name = "Concrete" };
    public readonly Material Trim = new(Color.FromHex("#5E6678")) { Name = "Trim" };
    public readonly Material Metal = new(Color.FromHex("#7D8799")) { Name = "Metal" };
    public readonly Material DarkMetal = new(Color.FromHex("#3E4454")) { Name = "DarkMetal" };
    public readonly Material Copper = new(Color.FromHex("#D98A4E")) { Name = "Copper" };
    public readonly Material Warning = new(Color.White,
        TextureGenerator.Stripes(32, 32, 8, Color.FromHex("#F2C230"), Color.FromHex("#2A2530"), horizontal: false))
    {
        Name = "Warning",
    };

    public readonly Material Backdrop = new(Color.White,
        TextureGenerator.Stripes(32, 4, 4, Color.FromHex("#E3AE7E"), Color.FromHex("#D9A172"), horizontal: false))
    {
        Name = "Backdrop", TextureScale = new Vector2(7f, 1f),
    };

    public readonly Material BackdropAlt = new(Color.White,
        TextureGenerator.Stripes(32, 4, 4, Color.FromHex("#7DB7AC"), Color.FromHex("#71AAA0"), horizontal: false))
    {
        Name = "BackdropAlt", TextureScale = new Vector2(7f, 1f),
    };

    /// <summary>
    /// The initialiser can call NightSky only because that method is static; C# does not let a
    /// field initialiser use instance members. Being unlit, the night picture does not depend on
    /// scene lighting.
    /// </summary>
    public readonly Material Window = new(Color.White, NightSky()) { Name = "Window", Lit = false };

    // Backdrops and decoration of the other floors: each background kind has its own wall and
    // furnishings, so that neighbouring floors read as different parts of the mall.
    public readonly Material BackdropCinema = new(Color.White,
        TextureGenerator.Stripes(32, 8, 2, Color.FromHex("#6E2A4A"), Color.FromHex("#5E2240"), horizontal: false))
    {
        Name = "BackdropCinema", TextureScale = new Vector2(10f, 1f),
    };

    public readonly Material BackdropFood = new(Color.White,
        TextureGenerator.Checker(32, 32, 8, Color.FromHex("#F2E3C0"), Color.FromHex("#E4CFA2")))
    {
        Name = "BackdropFood", TextureScale = new Vector2(8f, 10f),
    };

    public readonly Material BackdropParking = new(Color.White,
        TextureGenerator.Noise(64, 64, 11, Color.FromHex("#7F8391"), Color.FromHex("#9599A6"), 8, 2))
    {
        Name = "BackdropParking", TextureScale = new Vector2(3f, 4f),
    };

    public readonly Material BackdropService = new(Color.White,
        TextureGenerator.Checker(32, 32, 4, Color.FromHex("#B9C6B4"), Color.FromHex("#A9B8A4")))
    {
        Name = "BackdropService", TextureScale = new Vector2(12f, 14f),
    };

    public readonly Material BackdropCity = new(Color.FromHex("#23203A")) { Name = "BackdropCity" };
    public readonly Material BackdropBoutique = new(Color.White,
        TextureGenerator.Stripes(32, 8, 4, Color.FromHex("#F4C6D2"), Color.FromHex("#EDB4C4"), horizontal: false))
    {
        Name = "BackdropBoutique", TextureScale = new Vector2(6f, 1f),
    };

    public readonly Material Awning = new(Color.White,
        TextureGenerator.Stripes(32, 8, 4, Color.FromHex("#E8473D"), Color.FromHex("#F7EFE2"), horizontal: false))
    {
        Name = "Awning", TextureScale = new Vector2(3f, 1f),
    };

    public readonly Material Shutter = new(Color.White,
        TextureGenerator.Stripes(8, 32, 3, Color.FromHex("#A8AEB8"), Color.FromHex("#8E949F"), horizontal: true))
    {
        Name = "Shutter", TextureScale = new Vector2(1f, 4f),
    };

    public readonly Material Poster = new(Color.White,
        TextureGenerator.Gradient(16, 32, Color.FromHex("#FFB347"), Color.FromHex("#C2306B")))
    {
        Name = "Poster", Lit = false,
    };

    public readonly Material Screen = new(Color.White,
        TextureGenerator.Gradient(16, 32, Color.FromHex("#9EE8FF"), Color.FromHex("#3C6FD6")))
    {
        Name = "Screen", Lit = false,
    };

    public readonly Material Lamp = new(Color.FromHex("#FFF1B8")) { Name = "Lamp", Lit = false };
    public readonly Material Pipe = new(Color.FromHex("#5C7F8F")) { Name = "Pipe" };
    public readonly Material ParkingLine = new(Color.FromHex("#F2D13A")) { Name = "ParkingLine" };
    public readonly Material Carpet = new(Color.FromHex("#9B2C3C")) { Name = "Carpet" };
    /// <summary>
    /// One TextureScale serves each part using the material, whatever its size: the counter's thin
    /// top and the fountain's basin both take this one.
    /// </summary>
    public readonly Material Marble = new(Color.White,
        TextureGenerator.Noise(64, 64, 5, Color.FromHex("#E6E1DA"), Color.FromHex("#C9C2B8"), 6, 3))
    {
        Name = "Marble", TextureScale = new Vector2(1f, 4f),
    };

    /// <summary>
    /// The colour's alpha of 0.6 goes together with Transparent. The fountain uses this one
    /// material for its pool, jet and spray.
    /// </summary>
    public readonly Material Water = new(new Color(0.45f, 0.78f, 1f, 0.6f)) { Name = "Water", Transparent = true, Lit = false };
    public readonly Material Mannequin = new(Color.FromHex("#F1E4D3")) { Name = "Mannequin" };
    public readonly Material Cloth = new(Color.FromHex("#4E7BD9")) { Name = "Cloth" };
    public readonly Material Vending = new(Color.FromHex("#D8343F")) { Name = "Vending" };
    public readonly Material Rubber = new(Color.FromHex("#2B2A33")) { Name = "Rubber" };

    public readonly Material WindowFrame = new(Color.FromHex("#EDE6D6")) { Name = "WindowFrame" };
    public readonly Material SignBoard = new(Color.FromHex("#2A2238")) { Name = "SignBoard" };
    /// <summary>
    /// The counter's front strip uses this. The roof marquee draws MallSign instead, so a change
    /// here leaves it alone.
    /// </summary>
    public readonly Material Sign = new(Color.FromHex("#FF6FB5")) { Name = "Sign", Lit = false, Emission = 0.6f };
    // Tinted deeper than a window's clear glass, with bright glints: a pane reads over a window too.
    public readonly Material Glass = new(new Color(0.36f, 0.74f, 0.95f, 0.68f), MallSurfaces.GlassStreaks())
    {
        Name = "Glass", Transparent = true, TextureScale = new Vector2(0.5f, 1f),
    };

    /// <summary>A glass pane's edges: a cyan glint in a dark outline, lighter than a saw's blade and bluer than gold.</summary>
    public readonly Material GlassFrame = new(Color.FromHex("#6FD3F0")) { Name = "GlassFrame", Emission = 0.2f };

    /// <summary>The roof's marquee sign (the Mall surface's sign).</summary>
    public readonly Texture2D MallSign = MallSurfaces.MarqueeBoard();
    /// <summary>
    /// PlatformLine writes the darker blue, #3A8FC0, out again for the moving floor's track, so
    /// recolour both together.
    /// </summary>
    public readonly Material MovingFloor = new(Color.White,
        TextureGenerator.Stripes(32, 32, 8, Color.FromHex("#4FB3E8"), Color.FromHex("#3A8FC0"), horizontal: false))
    {
        Name = "MovingFloor",
    };

    /// <summary>
    /// The Name differs from the field's name, as it does for BrainPink and BalloonRed. ClothesRack
    /// also uses this red for its second shirt, so recolouring the spring recolours that too.
    /// </summary>
    public readonly Material SpringRed = new(Color.FromHex("#E8473D")) { Name = "Spring" };
    public readonly Material Wood = new(Color.White,
        TextureGenerator.Stripes(32, 32, 4, Color.FromHex("#C08A52"), Color.FromHex("#A8743F"), horizontal: true))
    {
        Name = "Wood",
    };

    public readonly Material Leaf = new(Color.FromHex("#4FAE4A")) { Name = "Leaf" };
    public readonly Material Pot = new(Color.FromHex("#C8643C")) { Name = "Pot" };
    public readonly Material Gold = new(Color.FromHex("#FFD23F")) { Name = "Gold", Emission = 0.25f };
    public readonly Material GoldRim = new(Color.FromHex("#E08A1E")) { Name = "GoldRim" };
    public readonly Material Gem = new(Color.FromHex("#4FE3F0")) { Name = "Gem", Emission = 0.3f };
    public readonly Material BrainPink = new(Color.FromHex("#FF9CC8")) { Name = "Brain" };
    public readonly Material BalloonRed = new(Color.FromHex("#FF4A5A")) { Name = "Balloon" };
    public readonly Material String = new(Color.FromHex("#EDE6D6")) { Name = "String" };
    /// <summary>
    /// Roof keeps this as its OriginalMaterial and builds a separate transparent material from it
    /// for FadeMaterial, so this one can stay opaque.
    /// </summary>
    public readonly Material RoofTiles = new(Color.White,
        TextureGenerator.Checker(32, 32, 8, Color.FromHex("#7A6F8E"), Color.FromHex("#6A607E")))
    {
        Name = "RoofTiles",
    };

    /// <summary>
    /// The beam's core is 0.08 thick inside a glow 0.4 thick on the same axis, and shows because
    /// the glow is transparent.
    /// </summary>
    public readonly Material ElectricCore = new(Color.FromHex("#F4FDFF")) { Name = "ElectricCore", Lit = false };
    // A deep, dense blue glow round the white core: darker than a gold coin, lighter than a saw's blade.
    public readonly Material ElectricGlow = new(Color.FromHex("#2A7BFF").WithAlpha(0.8f))
    {
        Name = "ElectricGlow", Lit = false, Transparent = true,
    };

    /// <summary>A lit part: a shared mesh under a parent template object, placed, scaled and turned.</summary>
    public SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale,
        Quaternion? rotation = null, bool outline = true) =>
        FigureKit.PlacePart(parent, name, mesh, material, position, scale, rotation, outline);

    /// <summary>
    /// Passes size straight on as scale, which is right only while Cube has edge 1. Rotation is
    /// left null; a turned part has to go through Part.
    /// </summary>
    public SceneObject Box(SceneObject parent, string name, Vector3 position, Vector3 size, Material material, bool outline = true) =>
        Part(parent, name, Cube, material, position, size, null, outline);

    /// <summary>A night sky with a few stars and city lights, for windows.</summary>
    private static Texture2D NightSky()
    {
        const int w = 64, h = 64;
        var sky = TextureGenerator.Gradient(w, h, Color.FromHex("#3A5C9A"), Color.FromHex("#14102E"));
        // The fixed seed repeats the same picture for each kit. Stars and lit windows draw from
        // this one sequence, so changing the number of stars also moves the lights.
        var random = new System.Random(17);
        for (int i = 0; i < 40; i++)
        {
            // Next excludes its upper bound, so x is 0 to 63 and y is 21 to 63 (64 / 3 truncates
            // to 21). Two stars may land on one pixel, so 40 is a maximum.
            sky.SetPixel(random.Next(w), random.Next(h / 3, h), Color.FromHex("#FFF4D6"));
        }

        for (int x = 0; x < w; x++)
        {
            // The absolute product lies between 0 and 1, so a column is 6 to 14 pixels high, below
            // the lowest star row, 21. At x = 0 the sine is 0 and the height 6; at x = 3 the
            // product is about 0.90, 8 times that truncates to 7, and the height is 13.
            int top = 6 + (int)(8 * MathF.Abs(MathF.Sin(x * 0.45f) * MathF.Cos(x * 0.13f)));
            for (int y = 0; y < top; y++)
            {
                // One draw per building pixel lights about 8 in 100 of them.
                bool lit = random.NextDouble() < 0.08;
                sky.SetPixel(x, y, lit ? Color.FromHex("#FFD27A") : Color.FromHex("#0D0A1E"));
            }
        }

        // Comes after the last SetPixel; keep further pixel edits above it.
        sky.Apply();
        return sky;
    }
}
