/*
 * Builds the accessory meshes from simple shapes and hands them out as templates and as a list.
 * Register files one factory per row of the table; when a factory runs, Template gives the row's
 * build method an empty MeshBuilder, and that method adds tinted shapes through Part or a tapered
 * piece from Frustum. The shapes and the material are made on first use and then shared by the
 * templates of that Register call. Catalogue loads the templates by the same keys, so Register
 * must have run on the same registry first.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The accessory catalogue, modelled in code: each accessory is one mesh merged from coloured parts,
/// drawn with one shared white material so that it costs a single draw. Headwear and eyewear are
/// modelled around a head of radius 1 at the origin, facing −z; back and front pieces from the
/// torso's surface outward (+z behind, −z in front); hand-held ones about the fist, upright. A
/// figure's slot scales them to its own head.
/// </summary>
public static class AccessoryModels
{
    /// <summary>
    /// Register and Catalogue both join this prefix to the enum member's name, as in
    /// "Accessories/Fedora", so renaming a member also changes its resource key.
    /// </summary>
    public const string Folder = "Accessories/";

    /// <summary>The unit shapes the models are merged from (only read, never drawn).</summary>
    private sealed class Shapes
    {
        /// <summary>
        /// The shapes measure 1 across, so the scale given to Part reads as a full size, not a
        /// radius: 2.5 across makes a brim of radius 1.25. Changing a size here resizes the models
        /// that use the shape.
        /// </summary>
        public readonly Mesh Ball = Mesh.CreateSphere(0.5f, 14, 9);
        public readonly Mesh Box = Mesh.CreateBox(1f);
        public readonly Mesh Tube = Mesh.CreateCylinder(0.5f, 1f, 18);
        public readonly Mesh Pill = Mesh.CreateCapsule(0.5f, 2f, 8, 3);
    }

    /// <summary>Name, slot and description of each accessory, in type order.</summary>
    private static readonly (AccessoryType Type, AccessoryCategory Category, string Name, string Description, Action<MeshBuilder, Shapes> Build)[] catalogue =
    {
        (AccessoryType.Fedora, AccessoryCategory.Headwear, "Fedora", "A pinched felt hat with a dark band.", Fedora),
        (AccessoryType.TopHat, AccessoryCategory.Headwear, "Top Hat", "Tall, black and very formal.", TopHat),
        (AccessoryType.Sombrero, AccessoryCategory.Headwear, "Sombrero", "Shade for the whole horde.", Sombrero),
        (AccessoryType.NerdGlasses, AccessoryCategory.Eyewear, "Nerd Glasses", "Thick frames, taped in the middle.", NerdGlasses),
        (AccessoryType.Phone, AccessoryCategory.RightHand, "Phone", "Still scrolling.", Phone),
        (AccessoryType.VikingSword, AccessoryCategory.RightHand, "Viking Sword", "A broad blade with a golden guard.", VikingSword),
        (AccessoryType.PartyCone, AccessoryCategory.Headwear, "Party Cone", "Striped, with a pompom on top.", PartyCone),
        (AccessoryType.Beret, AccessoryCategory.Headwear, "Beret", "Worn at an artistic angle.", Beret),
        (AccessoryType.Fez, AccessoryCategory.Headwear, "Fez", "Red felt and a swinging tassel.", Fez),
        (AccessoryType.Bucket, AccessoryCategory.Headwear, "Bucket", "A tin bucket, upside down.", Bucket),
        (AccessoryType.Bread, AccessoryCategory.LeftHand, "Bread", "A fresh loaf for the road.", Bread),
        (AccessoryType.Snapback, AccessoryCategory.Headwear, "Snapback", "A cap with a flat peak.", Snapback),
        (AccessoryType.Officer, AccessoryCategory.Headwear, "Officer's Cap", "Peaked, with a golden badge.", Officer),
        (AccessoryType.Headphones, AccessoryCategory.Headwear, "Headphones", "Big cups, loud music.", Headphones),
        (AccessoryType.Christmas, AccessoryCategory.Headwear, "Festive Hat", "Red with white fur and a bobble.", Christmas),
        (AccessoryType.Afro, AccessoryCategory.Headwear, "Afro", "Big, round and proud.", Afro),
        (AccessoryType.TopHatUncleSam, AccessoryCategory.Headwear, "Striped Top Hat", "Stars and stripes, very tall.", StripedTopHat),
        (AccessoryType.Backpack, AccessoryCategory.Back, "Backpack", "Packed for a long fall.", Backpack),
        (AccessoryType.NinjaSwords, AccessoryCategory.Back, "Twin Swords", "Two blades crossed on the back.", NinjaSwords),
        (AccessoryType.Ratti, AccessoryCategory.LeftHand, "Toy Rat", "Grey, squeaky, pink of tail.", ToyRat),
        (AccessoryType.Ukulele, AccessoryCategory.Front, "Ukulele", "Four strings, one song.", Ukulele),
        (AccessoryType.BillHat, AccessoryCategory.Headwear, "Flat Cap", "Tweed, with a short peak.", FlatCap),
    };

    /// <summary>Registers every accessory's template at "Accessories/&lt;type&gt;".</summary>
    public static void Register(ResourceRegistry resources)
    {
        // Lazy puts off making the material until the first factory runs, then gives the same
        // instance to later ones. The tints live in the meshes, so a change to this material shows
        // on every accessory that shares it.
        var material = new Lazy<Material>(() => new Material(Color.White) { Name = "Accessory" });
        var shapes = new Lazy<Shapes>(() => new Shapes());
        foreach (var entry in catalogue)
        {
            // The loop variable is new on each pass, so each factory keeps its own row. The Value
            // reads sit inside the lambdas; moving them out would build the shapes and the
            // material during registration.
            resources.Register(Folder + entry.Type, () => Template(entry.Type.ToString(), b => entry.Build(b, shapes.Value), material.Value));
        }
    }

    /// <summary>The catalogue's entries, their meshes and renderers taken from the registered templates.</summary>
    public static List<Accessory> Catalogue(ResourceRegistry resources)
    {
        // The list keeps the table's order and gets an entry for each row. If a template does not
        // load, or has no renderer, the entry is still added, with null for what could not be
        // found.
        var list = new List<Accessory>();
        foreach (var (type, category, name, description, _) in catalogue)
        {
            var template = resources.Load(Folder + type);
            var renderer = template?.GetComponent<MeshRenderer>();
            list.Add(new Accessory(type, category, name, description, template, renderer?.Mesh, renderer));
        }

        return list;
    }

    /// <summary>
    /// The build method must run before ToMesh, which turns everything gathered in the builder into
    /// a single mesh. A single renderer with a single material then draws it, so parts can differ
    /// in colour but not in material.
    /// </summary>
    private static SceneObject Template(string name, Action<MeshBuilder> build, Material material)
    {
        var root = SceneObject.CreateTemplate(name);
        var builder = new MeshBuilder();
        build(builder);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.ToMesh(name);
        renderer.SharedMaterial = material;
        renderer.Outline = true;
        return root;
    }

    // ---- The models ----

    private static void Fedora(MeshBuilder b, Shapes k)
    {
        var felt = Hex("#6E5A48");
        // Negative tilts raise the front of the brim, crown and band. Each part turns about its
        // own centre, not the head's, so the three must share the angle to stay parallel.
        Part(b, k.Tube, new(0f, 0.62f, 0f), new(2.5f, 0.08f, 2.3f), felt, Tilt(-6f));
        Part(b, k.Tube, new(0f, 0.95f, 0.02f), new(1.45f, 0.6f, 1.4f), felt, Tilt(-6f));
        Part(b, k.Ball, new(0f, 1.22f, 0.04f), new(1.4f, 0.3f, 1.35f), felt);
        Part(b, k.Box, new(0f, 1.28f, 0.04f), new(0.2f, 0.1f, 1.1f), Hex("#57473A"));
        Part(b, k.Tube, new(0f, 0.74f, 0.01f), new(1.5f, 0.16f, 1.45f), Hex("#2A2024"), Tilt(-6f));
    }

    private static void TopHat(MeshBuilder b, Shapes k)
    {
        var black = Hex("#1E1C24");
        Part(b, k.Tube, new(0f, 0.64f, 0f), new(2.35f, 0.08f, 2.25f), black);
        // The crown runs from y 0.65 to 1.95 and the brim's top is at 0.68, so the crown's foot is
        // sunk 0.03 into the brim and no gap shows.
        Part(b, k.Tube, new(0f, 1.3f, 0f), new(1.45f, 1.3f, 1.4f), black);
        // At 1.48 against the crown's 1.45 the band stands out by 0.015 all round. With equal
        // widths the two surfaces would coincide and flicker.
        Part(b, k.Tube, new(0f, 0.82f, 0f), new(1.48f, 0.22f, 1.43f), Hex("#B0283A"));
    }

    private static void Sombrero(MeshBuilder b, Shapes k)
    {
        var straw = Hex("#E8C36A");
        Part(b, k.Tube, new(0f, 0.6f, 0f), new(4.2f, 0.07f, 4.2f), straw);
        Part(b, k.Tube, new(0f, 0.66f, 0f), new(4.3f, 0.12f, 4.3f), Hex("#C99A3E"));
        Part(b, k.Tube, new(0f, 0.6f, 0f), new(3.9f, 0.13f, 3.9f), straw);
        // Unlike the unit shapes, a frustum is placed by its base: this one starts at y 0.65, is 1
        // high, and so ends at 1.65, where the flattened ball rounds off its top.
        b.Append(Frustum(0.75f, 0.42f, 1f, 16), FigureKit.Place(new(0f, 0.65f, 0f), Vector3.One), straw);
        Part(b, k.Ball, new(0f, 1.65f, 0f), new(0.86f, 0.3f, 0.86f), straw);
        Part(b, k.Tube, new(0f, 0.82f, 0f), new(1.48f, 0.2f, 1.48f), Hex("#C8322C"));
        // Eight bobbles stand 45 degrees apart on a ring of radius 0.74, which is the hat band's
        // own radius, so half of each ball shows. For i = 2 the angle is a quarter turn and the
        // bobble sits at the back, at z 0.74.
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8f;
            Part(b, k.Ball, new(MathF.Cos(a) * 0.74f, 0.82f, MathF.Sin(a) * 0.74f), new(0.14f, 0.14f, 0.14f), Hex("#2E9E4F"));
        }
    }

    private static void NerdGlasses(MeshBuilder b, Shapes k)
    {
        var frame = Hex("#15121C");
        // The step of 2 visits only -1 and 1, giving lens centres at x -0.42 and 0.42. Each rim's
        // bars reach in to 0.11 from the middle, and the 0.3 wide bridge reaches out to 0.15, so
        // they overlap.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.42f;
            Part(b, k.Box, new(x, 0.32f, -1.02f), new(0.62f, 0.12f, 0.1f), frame);
            Part(b, k.Box, new(x, -0.16f, -1.0f), new(0.62f, 0.12f, 0.1f), frame);
            Part(b, k.Box, new(x - 0.27f, 0.08f, -1.01f), new(0.1f, 0.55f, 0.1f), frame);
            Part(b, k.Box, new(x + 0.27f, 0.08f, -1.01f), new(0.1f, 0.55f, 0.1f), frame);
            Part(b, k.Box, new(x, 0.08f, -1.0f), new(0.46f, 0.38f, 0.02f), Hex("#CFEAF7"));
            Part(b, k.Box, new(side * 0.98f, 0.26f, -0.5f), new(0.08f, 0.08f, 1f), frame);
        }

        Part(b, k.Box, new(0f, 0.12f, -1.04f), new(0.3f, 0.1f, 0.1f), frame);
        // The tape's front lies at z -1.10 and the bridge's at -1.09; that 0.01 keeps the tape
        // visible.
        Part(b, k.Box, new(0f, 0.12f, -1.08f), new(0.14f, 0.2f, 0.04f), Hex("#F4F1EA"));
    }

    private static void Phone(MeshBuilder b, Shapes k)
    {
        Part(b, k.Box, new(0f, 0.55f, -0.1f), new(0.62f, 1.15f, 0.12f), Hex("#1B1B22"));
        // The front is toward -z, so each layer needs a smaller z than the one below: the body's
        // face is at -0.16, the screen's at -0.18 and the two bars' at -0.195.
        Part(b, k.Box, new(0f, 0.58f, -0.17f), new(0.52f, 0.92f, 0.02f), Hex("#6FD0FF"));
        Part(b, k.Box, new(0f, 0.85f, -0.19f), new(0.4f, 0.12f, 0.01f), Hex("#FFFFFF"));
        Part(b, k.Box, new(-0.06f, 0.55f, -0.19f), new(0.28f, 0.1f, 0.01f), Hex("#FF7FB0"));
    }

    private static void VikingSword(MeshBuilder b, Shapes k)
    {
        Part(b, k.Tube, new(0f, 0f, 0f), new(0.22f, 0.6f, 0.22f), Hex("#6B4426"));
        Part(b, k.Ball, new(0f, -0.38f, 0f), new(0.34f, 0.34f, 0.34f), Hex("#D9A53A"));
        Part(b, k.Box, new(0f, 0.35f, 0f), new(1.1f, 0.16f, 0.22f), Hex("#D9A53A"));
        Part(b, k.Box, new(0f, 1.75f, 0f), new(0.34f, 2.6f, 0.07f), Hex("#D3DAE2"));
        // The darker strip is shifted 0.02 forward, so it stands proud of the blade's front, while
        // at the back it stays inside the blade.
        Part(b, k.Box, new(0f, 1.75f, -0.02f), new(0.08f, 2.4f, 0.07f), Hex("#9AA5B2"));
        // Four segments put the corners on the x and z axes, so the base is 0.34 wide like the
        // blade. The z scale of 0.2 flattens it to 0.068, close to the blade's 0.07.
        b.Append(Frustum(0.17f, 0.01f, 0.35f, 4), FigureKit.Place(new(0f, 3.05f, 0f), new(1f, 1f, 0.2f)), Hex("#D3DAE2"));
    }

    private static void PartyCone(MeshBuilder b, Shapes k)
    {
        var colours = new[] { Hex("#FF5FA2"), Hex("#FFD23F"), Hex("#4FB3E8"), Hex("#FF5FA2"), Hex("#FFD23F") };
        const float height = 1.7f, baseRadius = 0.62f;
        var tilt = Tilt(8f);
        for (int i = 0; i < colours.Length; i++)
        {
            // Each band covers a fifth of the height, and its radii shrink in proportion. For i =
            // 1 it runs from 0.34 to 0.68 with radii 0.496 and 0.372; the last band closes to a
            // point.
            float y0 = height * i / colours.Length, y1 = height * (i + 1) / colours.Length;
            var band = Frustum(baseRadius * (1f - y0 / height), baseRadius * (1f - y1 / height), y1 - y0, 16);
            // The band's base is turned about the cone's foot first and raised by 0.72 afterwards,
            // so the bands stack along the leaning axis. Turning each band only in place would
            // leave steps between them.
            b.Append(band, FigureKit.Place(Vector3.Transform(new Vector3(0f, y0, 0f), tilt) + new Vector3(0f, 0.72f, 0f), Vector3.One, tilt), colours[i]);
        }

        Part(b, k.Ball, Vector3.Transform(new Vector3(0f, height, 0f), tilt) + new Vector3(0f, 0.72f, 0f), new(0.38f, 0.38f, 0.38f), Hex("#FFFFFF"));
    }

    private static void Beret(MeshBuilder b, Shapes k)
    {
        var wool = Hex("#8E1B2A");
        // The -8 equals Tilt(8); the roll of 14 degrees is what Tilt cannot give. The parts'
        // positions are set by hand for this angle, so a new angle means moving them too.
        var tilt = MathUtil.Euler(-8f, 0f, 14f);
        Part(b, k.Ball, new(0.15f, 0.78f, 0.05f), new(2.7f, 0.75f, 2.5f), wool, tilt);
        Part(b, k.Tube, new(0.02f, 0.64f, 0.03f), new(1.8f, 0.14f, 1.75f), Hex("#6E1320"), tilt);
        Part(b, k.Tube, new(0.25f, 1.15f, 0.05f), new(0.14f, 0.22f, 0.14f), wool, tilt);
    }

    private static void Fez(MeshBuilder b, Shapes k)
    {
        var red = Hex("#B3202B");
        b.Append(Frustum(0.62f, 0.5f, 0.8f, 16), FigureKit.Place(new(0f, 0.68f, 0f), Vector3.One), red);
        // The frustum ends at y 1.48 with radius 0.5. This thin disc has the same radius and rises
        // 0.01 above it, covering the top in the darker red.
        Part(b, k.Tube, new(0f, 1.48f, 0f), new(1f, 0.02f, 1f), Hex("#8E1620"));
        Part(b, k.Tube, new(0f, 1.52f, 0f), new(0.1f, 0.08f, 0.1f), Hex("#1A1A1A"));
        Part(b, k.Pill, new(0.28f, 1.4f, 0f), new(0.07f, 0.16f, 0.07f), Hex("#1A1A1A"), MathUtil.Euler(0f, 0f, 60f));
        Part(b, k.Pill, new(0.52f, 1.18f, 0f), new(0.12f, 0.16f, 0.12f), Hex("#E0B03A"));
    }

    private static void Bucket(MeshBuilder b, Shapes k)
    {
        var tin = Hex("#9AA3AE");
        b.Append(Frustum(1.05f, 0.8f, 1.25f, 18), FigureKit.Place(new(0f, 0.25f, 0f), Vector3.One), tin);
        Part(b, k.Tube, new(0f, 0.28f, 0f), new(2.16f, 0.12f, 2.16f), Hex("#7C8591"));
        // The wall narrows from 1.05 to 0.8 over a height of 1.25, so at y 0.85 its radius is
        // 0.93. The hoop's 0.975 clears it; moving the hoop down needs a wider one.
        Part(b, k.Tube, new(0f, 0.85f, 0f), new(1.95f, 0.08f, 1.95f), Hex("#7C8591"));
        Part(b, k.Tube, new(0f, 1.5f, 0f), new(1.62f, 0.04f, 1.62f), Hex("#B7BFC8"));
        // The handle swings down over one ear.
        for (int i = 0; i <= 8; i++)
        {
            // Nine beads follow half an ellipse: from x 1.05 at y 0.3, through y -0.2 at the
            // middle, to x -1.05. The loop includes 8 so that both ends get a bead.
            float a = MathF.PI * i / 8f;
            Part(b, k.Ball, new(MathF.Cos(a) * 1.05f, 0.3f - MathF.Sin(a) * 0.5f, -0.1f), new(0.1f, 0.1f, 0.1f), Hex("#5E6670"));
        }
    }

    private static void Bread(MeshBuilder b, Shapes k)
    {
        var crust = Hex("#D9A25A");
        Part(b, k.Ball, new(0f, 0.2f, -0.45f), new(0.9f, 0.7f, 1.9f), crust, MathUtil.Euler(-20f, 0f, 0f));
        for (int i = -1; i <= 1; i++)
        {
            // The cuts are laid out in the loaf's own frame, then turned and moved as the loaf is.
            // The -20 degrees and the centre (0, 0.2, -0.45) repeat the loaf's values and must
            // change with them.
            var place = Vector3.Transform(new Vector3(0f, 0.52f, i * 0.45f), MathUtil.Euler(-20f, 0f, 0f)) + new Vector3(0f, 0.2f, -0.45f);
            Part(b, k.Box, place, new(0.5f, 0.08f, 0.1f), Hex("#F4DFA8"), MathUtil.Euler(-20f, 30f, 0f));
        }
    }

    private static void Snapback(MeshBuilder b, Shapes k)
    {
        var red = Hex("#E8452C");
        Part(b, k.Ball, new(0f, 0.42f, 0.02f), new(2.1f, 1.35f, 2.1f), red);
        Part(b, k.Tube, new(0f, 0.36f, 0.02f), new(2.06f, 0.12f, 2.06f), red);
        Part(b, k.Box, new(0f, 0.42f, -1.2f), new(1.45f, 0.07f, 0.85f), Hex("#1E1E26"), Tilt(-4f));
        Part(b, k.Ball, new(0f, 1.1f, 0.02f), new(0.22f, 0.14f, 0.22f), Hex("#1E1E26"));
        // The negative tilt leans the top of the patch backward, following the curve of the cap's
        // dome.
        Part(b, k.Box, new(0f, 0.75f, -1.02f), new(0.6f, 0.3f, 0.05f), Hex("#FFFFFF"), Tilt(-20f));
    }

    private static void Officer(MeshBuilder b, Shapes k)
    {
        var navy = Hex("#1F2A4A");
        Part(b, k.Tube, new(0f, 0.72f, 0f), new(1.75f, 0.42f, 1.75f), navy);
        Part(b, k.Tube, new(0f, 1.05f, 0.05f), new(2.35f, 0.3f, 2.25f), navy, Tilt(-8f));
        Part(b, k.Tube, new(0f, 0.62f, 0f), new(1.78f, 0.14f, 1.78f), Hex("#10131E"));
        // The signs differ on purpose of shape: the peak's positive tilt drops its front edge over
        // the brow, while the crown's -8 lifts the front of the cap.
        Part(b, k.Box, new(0f, 0.56f, -1f), new(1.4f, 0.07f, 0.6f), Hex("#10131E"), Tilt(18f));
        Part(b, k.Box, new(0f, 0.8f, -0.9f), new(1.1f, 0.06f, 0.05f), Hex("#E0B03A"));
        Part(b, k.Ball, new(0f, 1f, -0.98f), new(0.34f, 0.34f, 0.12f), Hex("#F2C94C"));
    }

    private static void Headphones(MeshBuilder b, Shapes k)
    {
        for (int i = 0; i <= 14; i++)
        {
            // Fifteen beads run over the head in a half circle of radius 1.12; i = 7 is the
            // highest, at y 1.17. The ends come down at x 1.12 and -1.12, where the cups sit.
            float a = MathF.PI * i / 14f;
            Part(b, k.Ball, new(MathF.Cos(a) * 1.12f, 0.05f + MathF.Sin(a) * 1.12f, 0f), new(0.2f, 0.2f, 0.3f), Hex("#222228"));
        }

        for (int side = -1; side <= 1; side += 2)
        {
            // The tube stands along y, and a quarter turn about z lays it along x, facing the ear.
            // The y scale is therefore the thickness: 0.32 for the cup and 0.06 for its cover.
            var turn = MathUtil.Euler(0f, 0f, 90f);
            Part(b, k.Tube, new(side * 1.08f, 0f, 0f), new(0.8f, 0.32f, 0.8f), Hex("#E83A4A"), turn);
            Part(b, k.Tube, new(side * 1.25f, 0f, 0f), new(0.55f, 0.06f, 0.55f), Hex("#FFFFFF"), turn);
        }
    }

    private static void Christmas(MeshBuilder b, Shapes k)
    {
        var red = Hex("#D7263D");
        // The cone flops over to one side in three bends.
        b.Append(Frustum(0.92f, 0.6f, 0.55f, 16), FigureKit.Place(new(0f, 0.7f, 0f), Vector3.One), red);
        // Each piece turns about its base centre and starts with the radius the last one ended
        // with, 0.6 and then 0.32. The base points are set by hand near the previous piece's end,
        // so changing an angle means moving all that follows, bobble included.
        b.Append(Frustum(0.6f, 0.32f, 0.55f, 14), FigureKit.Place(new(0.12f, 1.22f, 0f), Vector3.One, MathUtil.Euler(0f, 0f, -28f)), red);
        b.Append(Frustum(0.32f, 0.08f, 0.55f, 12), FigureKit.Place(new(0.45f, 1.6f, 0f), Vector3.One, MathUtil.Euler(0f, 0f, -75f)), red);
        Part(b, k.Tube, new(0f, 0.7f, 0f), new(2f, 0.32f, 2f), Hex("#F7F5F0"));
        Part(b, k.Ball, new(1.02f, 1.55f, 0f), new(0.42f, 0.42f, 0.42f), Hex("#F7F5F0"));
    }

    private static void Afro(MeshBuilder b, Shapes k)
    {
        var hair = Hex("#2B1D16");
        // The ball's centre is set back to z 0.28 and its depth radius is 1.2, so its front ends
        // at -0.92, short of the head's -1, and leaves the face showing.
        Part(b, k.Ball, new(0f, 0.6f, 0.28f), new(2.6f, 2.2f, 2.4f), hair);
        for (int i = 0; i < 10; i++)
        {
            // Ten tufts circle the head 36 degrees apart, in a plane behind its middle. Their two
            // browns alternate, which needs an even count: with an odd one the first and last
            // tufts would match.
            float a = MathF.Tau * i / 10f;
            Part(b, k.Ball, new(MathF.Cos(a) * 1.05f, 0.7f + MathF.Sin(a) * 0.85f, 0.3f), new(0.85f, 0.85f, 0.85f), Hex(i % 2 == 0 ? "#33231B" : "#261912"));
        }
    }

    private static void StripedTopHat(MeshBuilder b, Shapes k)
    {
        Part(b, k.Tube, new(0f, 0.64f, 0f), new(2.4f, 0.08f, 2.3f), Hex("#2F4C8A"));
        Part(b, k.Tube, new(0f, 1.38f, 0f), new(1.45f, 1.45f, 1.4f), Hex("#F4F1EA"));
        for (int i = 0; i < 12; i += 2)
        {
            // Stepping by 2 through twelve sectors leaves every other one white. The half centres
            // a stripe in its sector: 15 degrees for i = 0, 75 for i = 2.
            float a = MathF.Tau * (i + 0.5f) / 12f;
            // The turn of a quarter circle less the angle points the box's thin z side outward
            // along (cos a, sin a). Without it the stripes would all face the same way instead of
            // lying round the crown.
            Part(b, k.Box, new(MathF.Cos(a) * 0.72f, 1.45f, MathF.Sin(a) * 0.7f), new(0.3f, 1.3f, 0.06f), Hex("#C8232C"),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a + MathF.PI / 2f));
        }

        Part(b, k.Tube, new(0f, 0.86f, 0f), new(1.5f, 0.36f, 1.45f), Hex("#2F4C8A"));
        Part(b, k.Ball, new(0f, 0.86f, -0.74f), new(0.22f, 0.22f, 0.08f), Hex("#FFFFFF"));
    }

    private static void Backpack(MeshBuilder b, Shapes k)
    {
        // Wider than the torso, so that it shows at the sides from the front, with straps over the shoulders.
        var orange = Hex("#F07F3C");
        Part(b, k.Box, new(0f, -0.1f, 0.6f), new(2.7f, 2.3f, 1.1f), orange);
        Part(b, k.Ball, new(0f, 1.0f, 0.6f), new(2.7f, 0.7f, 1.1f), orange);
        Part(b, k.Box, new(0f, -0.5f, 1.2f), new(1.9f, 1f, 0.4f), Hex("#C95E26"));
        Part(b, k.Box, new(0f, -0.15f, 1.42f), new(1.6f, 0.1f, 0.05f), Hex("#2A2530"));
        for (int side = -1; side <= 1; side += 2)
        {
            // The straps start at the pack and run forward to z -1.7, where the upright pieces
            // take over down the chest. These depths must suit the torso's thickness, or the
            // straps sink into it or float ahead of it.
            Part(b, k.Box, new(side * 0.7f, 1.12f, -0.75f), new(0.3f, 0.16f, 1.9f), Hex("#3A3340"));
            Part(b, k.Box, new(side * 0.7f, 0.2f, -1.72f), new(0.3f, 1.9f, 0.12f), Hex("#3A3340"));
            Part(b, k.Box, new(side * 1.4f, -0.1f, 0.6f), new(0.25f, 1.4f, 0.9f), Hex("#C95E26"));
        }
    }

    private static void NinjaSwords(MeshBuilder b, Shapes k)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var turn = MathUtil.Euler(0f, 0f, side * 38f);
            // Takes a distance along the blade, measured from the crossing point at y 0.6, so all
            // pieces of a sword stay on one slanted line. The side term puts the swords at depths
            // 0.30 and 0.40, so their faces do not coincide where they cross.
            Vector3 At(float along) => Vector3.Transform(new Vector3(0f, along, 0f), turn) + new Vector3(0f, 0.6f, 0.35f + side * 0.05f);
            Part(b, k.Box, At(-0.2f), new(0.2f, 3.2f, 0.14f), Hex("#16141A"), turn);
            Part(b, k.Tube, At(1.45f), new(0.55f, 0.08f, 0.55f), Hex("#D9A53A"), turn);
            Part(b, k.Tube, At(2.05f), new(0.2f, 1.1f, 0.2f), Hex("#7A1E2E"), turn);
            Part(b, k.Ball, At(2.65f), new(0.24f, 0.24f, 0.24f), Hex("#D9A53A"));
        }
    }

    private static void ToyRat(MeshBuilder b, Shapes k)
    {
        var grey = Hex("#9A9AA6");
        var pink = Hex("#F5A3B5");
        Part(b, k.Ball, new(0f, 0.55f, 0.05f), new(0.9f, 0.8f, 1.3f), grey);
        Part(b, k.Ball, new(0f, 0.75f, -0.65f), new(0.6f, 0.55f, 0.65f), grey);
        Part(b, k.Ball, new(0f, 0.72f, -1f), new(0.16f, 0.16f, 0.16f), pink);
        for (int side = -1; side <= 1; side += 2)
        {
            Part(b, k.Tube, new(side * 0.28f, 1.08f, -0.55f), new(0.42f, 0.05f, 0.42f), grey, MathUtil.Euler(90f, 0f, side * 20f));
            // The quarter turn about x makes the ear's flat side face front. The pink disc lies
            // 0.02 further forward than the grey one, so the pink shows from the front and the
            // grey from behind.
            Part(b, k.Tube, new(side * 0.28f, 1.08f, -0.57f), new(0.28f, 0.05f, 0.28f), pink, MathUtil.Euler(90f, 0f, side * 20f));
            Part(b, k.Ball, new(side * 0.17f, 0.86f, -0.9f), new(0.1f, 0.1f, 0.06f), Hex("#15121C"));
        }

        for (int i = 0; i < 7; i++)
        {
            // Dividing by 6 takes t from 0 to exactly 1 over seven beads. The tail rises and runs
            // back evenly while the sine sways it: x is 0 at the root, about 0.32 halfway and
            // about -0.26 at the tip.
            float t = i / 6f;
            Part(b, k.Ball, new(MathF.Sin(t * 4f) * 0.35f, 0.45f + t * 0.5f, 0.65f + t * 0.55f), new(0.12f, 0.12f, 0.12f), pink);
        }
    }

    private static void Ukulele(MeshBuilder b, Shapes k)
    {
        var wood = Hex("#D9A45B");
        var turn = MathUtil.Euler(0f, 0f, 40f);
        // Parts are given in the instrument's upright frame, with the neck along +y; this turns
        // and shifts them together. To move the whole ukulele, change the offset here.
        Vector3 At(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), turn) + new Vector3(0.1f, -0.35f, -0.35f);
        Part(b, k.Ball, At(0f, -0.45f, 0f), new(1.3f, 1.2f, 0.45f), wood, turn);
        Part(b, k.Ball, At(0f, 0.3f, 0f), new(1f, 0.95f, 0.45f), wood, turn);
        // The disc needs a quarter turn to face front besides the 40 degree slant, so it cannot
        // use the shared turn. Its 40 must follow that one.
        Part(b, k.Tube, At(0f, -0.05f, -0.21f), new(0.42f, 0.03f, 0.42f), Hex("#3A2414"), MathUtil.Euler(90f, 0f, 40f));
        Part(b, k.Box, At(0f, 1.35f, 0f), new(0.26f, 1.5f, 0.14f), Hex("#7A4A24"), turn);
        Part(b, k.Box, At(0f, 2.2f, 0f), new(0.4f, 0.35f, 0.16f), Hex("#5A3418"), turn);
        Part(b, k.Box, At(0f, -0.65f, -0.22f), new(0.5f, 0.08f, 0.05f), Hex("#3A2414"), turn);
        Part(b, k.Box, At(0f, 0.7f, -0.1f), new(0.16f, 2.6f, 0.02f), Hex("#F4F1EA"), turn);
    }

    private static void FlatCap(MeshBuilder b, Shapes k)
    {
        var tweed = Hex("#7A6A55");
        Part(b, k.Ball, new(0f, 0.62f, -0.05f), new(2.15f, 0.95f, 2.3f), tweed, Tilt(14f));
        Part(b, k.Tube, new(0f, 0.52f, 0.02f), new(2.06f, 0.16f, 2.06f), Hex("#66584A"));
        // The peak tips down nearly as far as the cap's body, 12 degrees against 14, so the two
        // read as one slope.
        Part(b, k.Box, new(0f, 0.5f, -1.05f), new(1.5f, 0.08f, 0.55f), Hex("#5E5142"), Tilt(12f));
        Part(b, k.Ball, new(0f, 0.98f, 0.05f), new(0.14f, 0.08f, 0.14f), Hex("#5E5142"));
    }

    // ---- Helpers ----

    private static void Part(MeshBuilder b, Mesh mesh, Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null) =>
        b.Append(mesh, FigureKit.Place(position, scale, rotation), color);

    /// <summary>A turn about the x axis: positive tips the front down.</summary>
    private static Quaternion Tilt(float degrees) => MathUtil.Euler(-degrees, 0f, 0f);

    private static Color Hex(string hex) => Color.FromHex(hex);

    /// <summary>A closed truncated cone along +y from its base at the origin.</summary>
    private static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments)
    {
        var builder = new MeshBuilder();
        // The upward part of the side's normal: 0 for a straight tube, 0.2 for the bucket (0.25 of
        // narrowing over 1.25), negative if it widens upward. The height must not be zero, since
        // it is the divisor.
        float slope = (bottomRadius - topRadius) / height;
        // One column more than there are segments: the last stands where the first does but has u
        // = 1, so the texture does not run backward across the seam. Each column adds its bottom
        // vertex, then its top one, and the index arithmetic below relies on that order.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var direction = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var normal = Vector3.Normalize(direction + new Vector3(0f, slope, 0f));
            builder.AddVertex(direction * bottomRadius, normal, new Vector2(i / (float)segments, 0f));
            builder.AddVertex(direction * topRadius + new Vector3(0f, height, 0f), normal, new Vector2(i / (float)segments, 1f));
        }

        var centre = new Vector3(0f, height * 0.5f, 0f);
        for (int i = 0; i < segments; i++)
        {
            // Even indices are bottom vertices and odd ones top, so a and a + 1 form one column
            // and c and c + 1 the next. Segment 0 gives the triangles 0, 1, 2 and 2, 1, 3.
            int a = i * 2, c = a + 2;
            // Three corners less three times the centre is a vector from the middle of the solid
            // toward this face. Its length does not matter, only its direction, which tells both
            // triangles of the segment which side is out.
            var outward = builder.PositionOf(a) + builder.PositionOf(c) + builder.PositionOf(a + 1) - centre * 3f;
            builder.AddTriangleFacing(a, a + 1, c, outward);
            builder.AddTriangleFacing(c, a + 1, c + 1, outward);
        }

        int bottom = builder.AddVertex(Vector3.Zero, -Vector3.UnitY, new Vector2(0.5f, 0.5f));
        int top = builder.AddVertex(new Vector3(0f, height, 0f), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2, c = a + 2;
            // The caps are flat: their rims share the side's positions, with the cap's own normal.
            int b0 = builder.AddVertex(builder.PositionOf(a), -Vector3.UnitY, Vector2.Zero);
            // Reusing the side's vertices would blend the slanted normal into the cap and round
            // off the edge, so each segment adds four rim vertices of its own. With 16 segments
            // that makes 34 side, 2 centre and 64 rim vertices, 100 in all.
            int b1 = builder.AddVertex(builder.PositionOf(c), -Vector3.UnitY, Vector2.Zero);
            builder.AddTriangleFacing(bottom, b0, b1, -Vector3.UnitY);
            int t0 = builder.AddVertex(builder.PositionOf(a + 1), Vector3.UnitY, Vector2.Zero);
            int t1 = builder.AddVertex(builder.PositionOf(c + 1), Vector3.UnitY, Vector2.Zero);
            builder.AddTriangleFacing(top, t0, t1, Vector3.UnitY);
        }

        return builder.ToMesh("Frustum");
    }
}
