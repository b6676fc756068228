/*
 * Dress is the entry point: it builds a figure template through the kit, gathers its part meshes
 * by object name, swaps the skull for the mesh from Head, paints the shirt with ShirtTexture and
 * stores the results on the Character. Wear then reads them back from that Character and puts them
 * on a figure, so a character has to be dressed before Wear can change its look. The catalogue
 * calls Wear a second time, with a torso mesh, once the body shapes exist. ShirtTexture works
 * pixel by pixel: PatternAt picks the cloth colour, a neckline is shaded and Tear may replace the
 * result with skin or a dark edge.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>What the shirt texture shows.</summary>
public enum ShirtPattern
{
    /// <summary>
    /// Has no case in PatternAt, so it takes the default branch and gives the bare shirt colour.
    /// </summary>
    Plain,
    Stripes,
    VerticalStripes,
    Checks,
    Dots,
    Suit,
    Gi,
    Ribs,
    Wraps,
    Flowers,
    Heart,
    Star,
    Overalls,
    Panels,
    Jersey,
    Singlet,
    Apron,
    Collar,
}

/// <summary>The hair on a character's head.</summary>
public enum HairStyle
{
    /// <summary>
    /// Adds nothing in Head: the hair cap that the kit already puts on the skull is the whole
    /// style.
    /// </summary>
    Short,
    /// <summary>
    /// Also adds nothing in Head; Dress hands the kit the skin colour as hair colour, so the cap
    /// blends into the scalp.
    /// </summary>
    Bald,
    Mohawk,
    Afro,
    Long,
    Bun,
    Quiff,
    Ponytail,
    Spiky,
}

/// <summary>What a character wears on the head, as part of the look (accessories come on top).</summary>
public enum Headwear
{
    None,
    Hood,
    Headband,
    Crown,
    Cap,
    Helmet,
    TopHat,
    Turban,
    Wraps,
    Antenna,
    SunHat,
    Beanie,
    Bandana,
}

/// <summary>A character's look as the catalogue file describes it: colours, the shirt's pattern, hair and headwear.</summary>
public sealed record CharacterLook
{
    public Color Skin { get; init; } = Color.FromHex("#8FD46A");
    public Color Shirt { get; init; } = Color.FromHex("#2FA7B8");
    /// <summary>
    /// A new pattern needs its own case in PatternAt, or it is drawn as plain cloth.
    /// </summary>
    public ShirtPattern Pattern { get; init; } = ShirtPattern.Plain;

    /// <summary>The pattern's colour (stripes, tie, belt, print).</summary>
    public Color Trim { get; init; } = Color.FromHex("#F4F1E8");

    /// <summary>Holes and a ragged hem where the skin shows through.</summary>
    public bool Torn { get; init; } = true;

    public Color Pants { get; init; } = Color.FromHex("#3E4A78");
    public Color Hair { get; init; } = Color.FromHex("#3D2A22");
    public HairStyle HairStyle { get; init; } = HairStyle.Short;
    /// <summary>
    /// Independent of HairStyle, so a bald character can have one; it takes the Hair colour.
    /// </summary>
    public bool Beard { get; init; }
    public Headwear Headwear { get; init; } = Headwear.None;
    public Color HeadwearColor { get; init; } = Color.FromHex("#2E3E8C");
    /// <summary>
    /// Dress compares this with the default look's value: an entry that keeps it gets the kit's
    /// teal eye material, and another colour gets a flat unlit one. Changing the default therefore
    /// changes which entries count as standard.
    /// </summary>
    public Color Eyes { get; init; } = Color.FromHex("#FFFBEA");

    /// <summary>The default zombie's look, also what a broken entry falls back to.</summary>
    public static readonly CharacterLook Default = new();
}

/// <summary>
/// Turns character looks into what the figures wear: the shirt material (the torso's), the eye
/// material and the meshes of the other parts (legs, arms, head with hair and headwear). The parts
/// come from the figure kit's own builder, so the looks follow the kit's proportions.
/// </summary>
public sealed class CharacterLooks
{
    /// <summary>
    /// Shared by the hats of all looks; Head scales and places it for each use, so the mesh itself
    /// must stay unchanged.
    /// </summary>
    private static readonly Mesh cylinder = Mesh.CreateCylinder(0.5f, 1f, 12);
    private readonly FigureKit kit;

    public CharacterLooks(FigureKit kit) => this.kit = kit;

    /// <summary>Dresses a catalogue entry in its look; returns a template of the figure in that look (for its portrait).</summary>
    public SceneObject Dress(Character character, CharacterLook look)
    {
        string name = character.Type.ToString();
        // The bald substitution is made here for the kit's cap; Head reads look.Hair again for its
        // own pieces.
        var hair = look.HairStyle == HairStyle.Bald ? look.Skin : look.Hair;
        var root = SceneObject.CreateTemplate("Look" + name);
        // The last argument spreads the types 7 apart: type 0 gives 11, type 3 gives 32.
        var figure = Figures.Build(root, kit, new Figures.Look(name, look.Skin, look.Shirt, look.Pants, hair, 11 + (int)character.Type * 7));
        var parts = new Dictionary<string, Mesh>();
        foreach (var renderer in figure.Body.GetComponentsInChildren<MeshRenderer>(true))
        {
            // Torso and eyes are left out because Wear finds them by tag and treats them
            // differently; the remaining parts are matched by name.
            if (renderer.Mesh != null && !renderer.CompareTag(Figures.BodyTag) && !renderer.CompareTag(Figures.EyeTag))
            {
                // The object's name is the key Wear looks up later, so renaming a part in the kit
                // must happen for template and worn figure alike. Two parts with one name would
                // share the mesh stored last.
                parts[renderer.SceneObject.Name] = renderer.Mesh;
            }
        }

        // Hair and headwear hang on this name: without a part called "Skull" the figure keeps the
        // kit's parts and gets neither.
        if (parts.TryGetValue("Skull", out var skull))
        {
            parts["Skull"] = Head(name, skull, look);
        }

        // These three members must be set before the call to Wear below, which takes its meshes
        // and materials from the character.
        character.PartMeshes = parts;
        // OutlineMaterial carries the shirt and Material the eyes. The type number is the seed, so
        // a character's tears fall in the same places each time it is painted.
        character.OutlineMaterial = new Material(Color.White, ShirtTexture(look, (int)character.Type)) { Name = "Shirt" + name };
        // The shared material's key includes the colour, which keeps different eye colours apart.
        character.Material = look.Eyes == CharacterLook.Default.Eyes
            ? Figures.EyeMaterial(kit, Figures.Teal)
            : kit.Shared("Eyes" + look.Eyes, () => new Material(look.Eyes) { Name = "Eyes", Lit = false });
        // No torso shape is given here, so the template keeps the one the kit built until the
        // catalogue calls Wear with the character's own shape.
        Wear(root, character, null);
        return root;
    }

    /// <summary>Puts a character's look on a figure built by the kit: shirt, eyes, the other parts and, if given, the torso's shape.</summary>
    public static void Wear(SceneObject figure, Character character, Mesh? torso)
    {
        foreach (var renderer in figure.GetComponentsInChildren<MeshRenderer>(true))
        {
            // The tags are tested before the name, so a torso or eye renderer does not reach the
            // part lookup.
            if (renderer.CompareTag(Figures.BodyTag))
            {
                renderer.SharedMaterial = character.OutlineMaterial ?? renderer.SharedMaterial;
                // A null torso keeps the mesh the renderer has now, which may be a shape from an
                // earlier call; it does not bring back the kit's torso.
                renderer.Mesh = torso ?? renderer.Mesh;
            }
            else if (renderer.CompareTag(Figures.EyeTag))
            {
                renderer.SharedMaterial = character.Material ?? renderer.SharedMaterial;
            }
            else if (character.PartMeshes?.TryGetValue(renderer.SceneObject.Name, out var mesh) == true)
            {
                renderer.Mesh = mesh;
            }
        }
    }

    // The kit's head (skin and hair cap) with the hair style and headwear added, placed by the
    // head's own size so that they fit whatever proportions the kit gives it.
    private Mesh Head(string name, Mesh skull, CharacterLook look)
    {
        // Centre and half-size of the skull become the unit for everything below, so the numbers
        // are proportions and not lengths.
        var (min, max) = Bounds(skull);
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        // Position in half-sizes from the centre: (0, 1, 0) is the crown of the head, z of -1 the
        // face and z of 1 the back.
        Vector3 At(float x, float y, float z) => c + new Vector3(x * e.X, y * e.Y, z * e.Z);
        // Scale in the same half-sizes: for a mesh one unit across, 2 matches the head's width, so
        // 2.1 makes a thin shell just outside it.
        Vector3 Size(float x, float y, float z) => new(x * e.X, y * e.Y, z * e.Z);
        var ball = kit.Ball;
        var small = kit.SmallBall;
        return kit.Merged("Head" + name, b =>
        {
            b.Append(skull);
            // This is the look's own hair colour even for a bald head, which is why a beard there
            // is not skin-coloured.
            var hair = look.Hair;
            switch (look.HairStyle)
            {
                case HairStyle.Mohawk:
                    // Five balls run from front to back while sinking slightly: i = 0 sits at y
                    // 0.95, z -0.6, and i = 4 at y 0.85, z 0.7.
                    for (int i = 0; i < 5; i++)
                    {
                        float t = i / 4f;
                        b.Append(small, FigureKit.Place(At(0f, 0.95f - t * 0.1f, -0.6f + t * 1.3f), Size(0.3f, 0.9f, 0.55f)), hair);
                    }

                    break;
                case HairStyle.Afro:
                    b.Append(ball, FigureKit.Place(At(0f, 0.6f, 0.2f), Size(2.7f, 2.1f, 2.5f)), hair);
                    break;
                case HairStyle.Long:
                    b.Append(ball, FigureKit.Place(At(0f, -0.35f, 0.5f), Size(2.15f, 2.1f, 1.4f)), hair);
                    b.Append(ball, FigureKit.Place(At(0f, 0.55f, 0.05f), Size(2.1f, 1.1f, 2.05f)), hair);
                    break;
                case HairStyle.Bun:
                    b.Append(ball, FigureKit.Place(At(0f, 0.55f, 0.05f), Size(2.1f, 1.1f, 2.05f)), hair);
                    b.Append(ball, FigureKit.Place(At(0f, 1.05f, 0.45f), Size(0.9f, 0.9f, 0.9f)), hair);
                    break;
                case HairStyle.Quiff:
                    b.Append(ball, FigureKit.Place(At(0f, 0.95f, -0.45f), Size(1.5f, 0.8f, 1.3f), MathUtil.Euler(-20f, 0f, 0f)), hair);
                    break;
                case HairStyle.Ponytail:
                    b.Append(ball, FigureKit.Place(At(0f, 0.55f, 0.05f), Size(2.1f, 1.1f, 2.05f)), hair);
                    b.Append(kit.Limb, FigureKit.Place(At(0f, 0.1f, 1.05f), Size(0.45f, 0.35f, 0.45f), MathUtil.Euler(25f, 0f, 0f)), hair);
                    break;
                case HairStyle.Spiky:
                    // The spikes fan out from the middle: i = 0 stands upright, i = 2 sits at x
                    // 0.7 and tilts by -36 degrees, i = -2 mirrors it.
                    for (int i = -2; i <= 2; i++)
                    {
                        b.Append(kit.Limb, FigureKit.Place(At(i * 0.35f, 0.9f, 0.1f), Size(0.35f, 0.3f, 0.35f),
                            MathUtil.Euler(0f, 0f, -i * 18f)), hair);
                    }

                    break;
            }

            if (look.Beard)
            {
                b.Append(ball, FigureKit.Place(At(0f, -0.75f, -0.45f), Size(1.6f, 0.9f, 1.1f)), hair);
            }

            var hat = look.HeadwearColor;
            var trim = look.Trim;
            // Headwear is added over the hair, which stays in the mesh. A cap 2.1 wide covers the
            // skull, while an Afro 2.7 wide still shows around it, so check new sizes against the
            // hair styles.
            switch (look.Headwear)
            {
                case Headwear.Hood:
                    b.Append(ball, FigureKit.Place(At(0f, 0.2f, 0.22f), Size(2.2f, 2.15f, 2.05f)), hat);
                    b.Append(ball, FigureKit.Place(At(0f, -0.55f, -0.5f), Size(2.0f, 0.8f, 1.3f)), hat);
                    b.Append(kit.Limb, FigureKit.Place(At(0.35f, 0.15f, 1.1f), Size(0.25f, 0.35f, 0.25f), MathUtil.Euler(50f, 0f, -30f)), trim);
                    break;
                case Headwear.Headband:
                    b.Append(ball, FigureKit.Place(At(0f, 0.35f, 0f), Size(2.1f, 0.38f, 2.1f)), hat);
                    b.Append(kit.Limb, FigureKit.Place(At(0.2f, 0.2f, 1.1f), Size(0.22f, 0.3f, 0.22f), MathUtil.Euler(60f, 0f, -25f)), hat);
                    break;
                case Headwear.Crown:
                    b.Append(cylinder, FigureKit.Place(At(0f, 1.05f, 0.05f), Size(1.55f, 0.55f, 1.5f)), hat);
                    // Six points stand 60 degrees apart on a circle of 0.72, just inside the
                    // band's half-width of 0.775; i = 0 is at the back and i = 3 at the front,
                    // above the jewel.
                    for (int i = 0; i < 6; i++)
                    {
                        float a = MathF.Tau * i / 6f;
                        b.Append(small, FigureKit.Place(At(MathF.Sin(a) * 0.72f, 1.4f, MathF.Cos(a) * 0.72f), Size(0.32f, 0.42f, 0.32f)), hat);
                    }

                    b.Append(small, FigureKit.Place(At(0f, 1.05f, -0.78f), Size(0.3f, 0.3f, 0.2f)), trim);
                    break;
                case Headwear.Cap:
                    b.Append(ball, FigureKit.Place(At(0f, 0.45f, 0.05f), Size(2.1f, 1.2f, 2.08f)), hat);
                    b.Append(ball, FigureKit.Place(At(0f, 0.3f, -0.95f), Size(1.5f, 0.22f, 1.0f)), trim);
                    break;
                case Headwear.Helmet:
                    b.Append(ball, FigureKit.Place(At(0f, 0.25f, 0.3f), Size(2.35f, 2.2f, 2.25f)), hat);
                    b.Append(ball, FigureKit.Place(At(0f, 1.0f, 0.1f), Size(0.45f, 0.6f, 2.2f)), trim);
                    break;
                case Headwear.TopHat:
                    b.Append(cylinder, FigureKit.Place(At(0f, 0.85f, 0.05f), Size(2.4f, 0.12f, 2.4f)), hat);
                    b.Append(cylinder, FigureKit.Place(At(0f, 1.55f, 0.05f), Size(1.45f, 1.4f, 1.45f)), hat);
                    // The ribbon is 1.5 wide against the hat's 1.45; at equal width the two
                    // surfaces would coincide and flicker.
                    b.Append(cylinder, FigureKit.Place(At(0f, 1.05f, 0.05f), Size(1.5f, 0.3f, 1.5f)), trim);
                    break;
                case Headwear.Turban:
                    b.Append(ball, FigureKit.Place(At(0f, 0.6f, 0.05f), Size(2.3f, 1.45f, 2.25f)), hat);
                    b.Append(ball, FigureKit.Place(At(0f, 1.1f, 0f), Size(1.3f, 0.8f, 1.3f)), hat);
                    b.Append(small, FigureKit.Place(At(0f, 0.55f, -1.05f), Size(0.35f, 0.45f, 0.25f)), trim);
                    break;
                case Headwear.Wraps:
                    b.Append(ball, FigureKit.Place(At(0f, 0.6f, 0f), Size(2.12f, 0.45f, 2.12f), MathUtil.Euler(8f, 0f, 6f)), hat);
                    b.Append(ball, FigureKit.Place(At(0f, -0.45f, 0f), Size(2.12f, 0.5f, 2.12f), MathUtil.Euler(-6f, 0f, -5f)), hat);
                    b.Append(ball, FigureKit.Place(At(0f, 0.9f, 0.1f), Size(1.7f, 0.5f, 1.8f), MathUtil.Euler(0f, 0f, 14f)), hat);
                    break;
                case Headwear.Antenna:
                    b.Append(kit.Limb, FigureKit.Place(At(0f, 1.3f, 0f), Size(0.12f, 0.3f, 0.12f)), hat);
                    b.Append(small, FigureKit.Place(At(0f, 1.7f, 0f), Size(0.45f, 0.45f, 0.45f)), trim);
                    // Runs twice, for -1 and 1, giving one ear piece on each side; the 90 degree
                    // turn lays the cylinder on its side.
                    for (int side = -1; side <= 1; side += 2)
                    {
                        b.Append(cylinder, FigureKit.Place(At(side * 1.0f, 0f, 0f), Size(0.5f, 0.35f, 0.5f), MathUtil.Euler(0f, 0f, 90f)), hat);
                    }

                    break;
                case Headwear.SunHat:
                    b.Append(cylinder, FigureKit.Place(At(0f, 0.75f, 0.05f), Size(3.4f, 0.1f, 3.4f)), hat);
                    b.Append(ball, FigureKit.Place(At(0f, 0.8f, 0.05f), Size(1.9f, 1.2f, 1.9f)), hat);
                    b.Append(cylinder, FigureKit.Place(At(0f, 0.85f, 0.05f), Size(1.95f, 0.25f, 1.95f)), trim);
                    break;
                case Headwear.Beanie:
                    b.Append(ball, FigureKit.Place(At(0f, 0.5f, 0.05f), Size(2.15f, 1.45f, 2.12f)), hat);
                    b.Append(small, FigureKit.Place(At(0f, 1.3f, 0.05f), Size(0.6f, 0.6f, 0.6f)), trim);
                    break;
                case Headwear.Bandana:
                    b.Append(ball, FigureKit.Place(At(0f, 0.5f, 0.08f), Size(2.12f, 1.25f, 2.1f)), hat);
                    b.Append(small, FigureKit.Place(At(0f, 0.2f, 1.05f), Size(0.5f, 0.4f, 0.35f)), hat);
                    b.Append(small, FigureKit.Place(At(0.3f, 0.55f, -0.5f), Size(0.25f, 0.25f, 0.15f)), trim);
                    break;
            }
        });
    }

    private static (Vector3 Min, Vector3 Max) Bounds(Mesh mesh)
    {
        // Starting from the opposite extremes lets the first vertex set both corners. The mesh
        // needs at least one vertex for the result to mean anything.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return (min, max);
    }

    /// <summary>
    /// The shirt, drawn on the torso's texture: u runs around the body (the front at 0.75), v from
    /// the hips up. A torn shirt adds a ragged hem and holes where the skin shows.
    /// </summary>
    public static Texture2D ShirtTexture(CharacterLook look, int seed)
    {
        const int size = 64;
        var texture = new Texture2D(size, size, "Shirt");
        var shirt = look.Shirt;
        var trim = look.Trim;
        var dark = shirt * 0.78f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Sampling at pixel centres keeps u and v strictly between 0 and 1 (0.0078 to
                // 0.992), so the cell numbers in PatternAt stay below their counts.
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                var color = PatternAt(look.Pattern, u, v, shirt, trim, look.Pants, look.Skin, seed);
                // Two pixel rows, 54 and 55, become a neckline. Singlet and Collar are left out
                // because they draw their own details at that height.
                if (v > 0.84f && v < 0.88f && look.Pattern is not (ShirtPattern.Singlet or ShirtPattern.Collar))
                {
                    color *= 0.85f;
                }

                if (look.Torn)
                {
                    // Tearing comes last so that skin and dark edges cover both the pattern and
                    // the neckline.
                    color = Tear(color, dark, look.Skin, x, u, v, seed);
                }

                // Scaling and blending colours above may touch alpha, so the shirt is made opaque
                // here.
                texture.SetPixel(x, y, color.WithAlpha(1f));
            }
        }

        return texture;
    }

    /// <summary>
    /// Gives the untorn colour at one point. Tests run in order and the first match wins, so
    /// details drawn on top must come before the cloth beneath them.
    /// </summary>
    private static Color PatternAt(ShirtPattern pattern, float u, float v, Color shirt, Color trim, Color pants, Color skin, int seed)
    {
        float front = u - 0.75f; // Across the chest: 0 in the middle.
        // Distance from the front's middle, the same on both sides, so one test draws a mirrored
        // pair. It does not wrap at the texture's seam, 0.25 away, so chest details must stay
        // narrower than that.
        float af = MathF.Abs(front);
        switch (pattern)
        {
            case ShirtPattern.Stripes:
                return ((int)(v * 9f) & 1) == 0 ? shirt : trim;
            case ShirtPattern.VerticalStripes:
                // An even number of stripes lets the colours keep alternating where u wraps round:
                // stripe 15 is trim and stripe 0 is shirt.
                return ((int)(u * 16f) & 1) == 0 ? shirt : trim;
            case ShirtPattern.Checks:
            {
                bool a = ((int)(u * 12f) & 1) == 0, b = ((int)(v * 7f) & 1) == 0;
                // Gingham: trim where both bands are even, a 45 percent blend where one is, and
                // shirt where neither is.
                var c = a && b ? trim : a || b ? Color.Lerp(shirt, trim, 0.45f) : shirt;
                // Each check is 4 of these 48 steps wide, so the remainder 0 darkens a thin line
                // at one side of every column.
                return (int)(u * 48f) % 4 == 0 ? c * 0.8f : c;
            }

            case ShirtPattern.Dots:
            {
                float du = (u * 10f % 1f) - 0.5f, dv = (v * 6f % 1f) - 0.5f;
                return du * du + dv * dv < 0.07f ? trim : shirt;
            }

            case ShirtPattern.Suit:
                // The V is closed at v 0.35 and opens upwards: at v 0.85 it reaches 0.14 to each
                // side.
                if (v > 0.35f && af < (v - 0.35f) * 0.28f)
                {
                    // The white shirt in the jacket's V, the tie in its middle.
                    return af < 0.022f + (0.95f - v) * 0.02f && v < 0.95f ? trim : Color.FromHex("#F4F1E8");
                }

                return af < 0.01f && v < 0.35f ? shirt * 0.7f : shirt;
            case ShirtPattern.Gi:
                if (v > 0.14f && v < 0.24f)
                {
                    return trim;
                }

                // The robe's fold across the chest.
                return v > 0.3f && MathF.Abs(front + (v - 0.62f) * 0.3f) < 0.015f ? shirt * 0.7f : shirt;
            case ShirtPattern.Ribs:
                if (af < 0.02f && v > 0.2f)
                {
                    return trim;
                }

                return af < 0.16f && v > 0.35f && v < 0.85f && (v * 14f % 1f) < 0.45f ? trim : shirt;
            case ShirtPattern.Wraps:
            {
                // The whole factor 9 on u makes the bands meet at the seam; the v term slants them
                // and the hash shifts each of 20 rows to look hand-wound.
                float band = (u * 9f + v * 5f + Figures.Hash((int)(v * 20f), seed) * 0.3f) % 1f;
                return band < 0.12f ? trim : band > 0.55f ? shirt * 0.92f : shirt;
            }

            case ShirtPattern.Flowers:
            {
                int cu = (int)(u * 8f), cv = (int)(v * 5f);
                // One flower per cell, its centre moved by the hash: for hash values from 0 to 1
                // it lies between 0.25 and 0.75 of the cell.
                float ou = Figures.Hash(cu * 13 + cv, seed) * 0.5f + 0.25f, ov = Figures.Hash(cu + cv * 17, seed) * 0.5f + 0.25f;
                float du = u * 8f - cu - ou, dv = (v * 5f - cv - ov) * 1.4f;
                float d = du * du + dv * dv;
                return d < 0.015f ? Color.FromHex("#FFE45C") : d < 0.09f ? trim : shirt;
            }

            case ShirtPattern.Heart:
            {
                float hx = front / 0.13f, hy = (v - 0.58f) / 0.2f;
                float q = hx * hx + hy * hy - 1f;
                // The implicit heart curve, negative inside: at the centre q is -1 and the result
                // -1, so the point gets trim.
                return q * q * q - hx * hx * hy * hy * hy < 0f ? trim : shirt;
            }

            case ShirtPattern.Star:
            {
                float sx = front / 0.12f, sy = (v - 0.58f) / 0.2f;
                float r = MathF.Sqrt(sx * sx + sy * sy), a = MathF.Atan2(sx, sy);
                // The angle is measured from straight up, and the cosine peaks five times per
                // turn: the edge is 1 at 0 and 72 degrees and falls to 0.55 at 36, between two
                // points.
                float edge = 0.55f + 0.45f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3f);
                if (r < edge)
                {
                    return trim;
                }

                return v < 0.3f && ((int)(u * 16f) & 1) == 0 ? Color.FromHex("#D93A3A") : shirt;
            }

            case ShirtPattern.Overalls:
                // The && binds first: a bib up to v 0.72 in front, or trousers all round below
                // 0.3.
                if (v < 0.72f && af < 0.13f || v < 0.3f)
                {
                    return pants;
                }

                return MathF.Abs(af - 0.11f) < 0.022f ? pants * 0.85f : shirt;
            case ShirtPattern.Panels:
            {
                float pu = u * 8f % 1f, pv = v * 5f % 1f;
                if (pu < 0.06f || pv < 0.08f)
                {
                    return shirt * 0.65f;
                }

                if (af < 0.09f && v > 0.45f && v < 0.7f)
                {
                    return ((int)(u * 40f) & 1) == 0 ? trim : trim * 0.6f;
                }

                return MathF.Abs(pu - 0.5f) < 0.08f && MathF.Abs(pv - 0.5f) < 0.1f ? Color.FromHex("#B8C0CC") : shirt;
            }

            case ShirtPattern.Jersey:
                if (v > 0.78f || (v > 0.42f && v < 0.52f))
                {
                    return trim;
                }

                // A box with a smaller box left out of it, which reads as a zero on the chest.
                return af < 0.06f && v > 0.55f && v < 0.74f && !(af < 0.025f && v > 0.6f && v < 0.69f) ? trim : shirt;
            case ShirtPattern.Singlet:
                // Above v 0.7 cloth remains where af is between 0.08 and 0.16, which makes the two
                // straps; the rest is skin.
                return v > 0.7f && MathF.Abs(af - 0.12f) > 0.04f ? skin : v < 0.18f ? trim : shirt;
            case ShirtPattern.Apron:
                if (af < 0.14f && v < 0.72f || af < 0.05f && v >= 0.72f)
                {
                    return trim;
                }

                return v > 0.5f && v < 0.55f ? trim * 0.9f : shirt;
            case ShirtPattern.Collar:
                return v > 0.86f && af < 0.04f ? Color.FromHex("#F4F1E8") : shirt;
            default:
                return shirt;
        }
    }

    private static Color Tear(Color color, Color dark, Color skin, int x, float u, float v, int seed)
    {
        // Dividing x by 3 gives three neighbouring columns the same offset, so the hem moves in
        // small steps.
        float wobble = Figures.Hash(x / 3, seed) * 0.05f;
        // Ten teeth around the body: the term is 0 in the middle of each tenth and 0.07 at its
        // ends, so the hem runs from 0.06 to 0.13 before the wobble.
        float zig = MathF.Abs((u * 10f % 1f) - 0.5f) * 0.14f;
        float hem = 0.06f + zig + wobble;
        if (v < hem)
        {
            return skin;
        }

        if (v < hem + 0.025f)
        {
            return dark;
        }

        // Fixed hash inputs put the hole in one place per seed; for hash values from 0 to 1 that
        // is u 0.55 to 0.65 and v 0.28 to 0.4, beside the chest's middle.
        float hu = 0.55f + Figures.Hash(1, seed) * 0.1f, hv = 0.28f + Figures.Hash(2, seed) * 0.12f;
        float du = (u - hu) * 1.6f, dv = v - hv;
        // The 64 must match the texture size in ShirtTexture, as it turns v back into the pixel
        // row; the per-pixel noise frays the hole's edge.
        float d = MathF.Sqrt(du * du + dv * dv) + Figures.Hash(x + (int)(v * 64f) * 7, seed) * 0.012f;
        if (d < 0.05f)
        {
            return skin;
        }

        // Distances from 0.05 to 0.07 form the dark rim around the hole; beyond it the incoming
        // colour passes through.
        return d < 0.07f ? dark : color;
    }
}
