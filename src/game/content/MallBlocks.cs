using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The plain building blocks that Mall level files name: solid floors, walls, side walls, ceilings
/// and pillars on the level layer, and decoration (trim, backdrops, windows, signs) without collision.
/// </summary>
public sealed class MallBlocks(MallKit kit) : ILevelBlockFactory
{
    private static readonly HashSet<string> solid = new(StringComparer.Ordinal) { "floor", "wall", "sidewall", "ceiling", "pillar", "shaft" };
    private static readonly HashSet<string> decoration = new(StringComparer.Ordinal)
    {
        "trim", "backdrop", "backdrop2", "window", "sign", "cinema", "foodcourt", "parking", "service", "city", "boutique",
        "awning", "shutter", "poster", "screen", "lamp", "pipe", "stripe", "carpet", "marble",
    };
    private static readonly string[] signWords = { "SALE", "OPEN", "SHOES", "CAFE", "TOYS", "-50%", "PIZZA", "BOOKS" };

    public bool IsKnownBlock(string kind) => solid.Contains(kind) || decoration.Contains(kind);

    public SceneObject CreateBlock(string kind, Vector3 size, SceneObject parent)
    {
        var material = kind switch
        {
            "floor" => kit.Floor,
            "wall" or "sidewall" => kit.SideWall,
            "ceiling" => kit.Ceiling,
            "pillar" => kit.Concrete,
            "shaft" => kit.Tiles,
            "trim" => kit.Trim,
            "backdrop" => kit.Backdrop,
            "backdrop2" => kit.BackdropAlt,
            "window" => kit.Window,
            "sign" => kit.SignBoard,
            "cinema" => kit.BackdropCinema,
            "foodcourt" => kit.BackdropFood,
            "parking" => kit.BackdropParking,
            "service" => kit.BackdropService,
            "city" => kit.BackdropCity,
            "boutique" => kit.BackdropBoutique,
            "awning" => kit.Awning,
            "shutter" => kit.Shutter,
            "poster" => kit.Poster,
            "screen" => kit.Screen,
            "lamp" => kit.Lamp,
            "pipe" => kit.Pipe,
            "stripe" => kit.ParkingLine,
            "carpet" => kit.Carpet,
            "marble" => kit.Marble,
            _ => kit.Concrete,
        };

        bool isSolid = solid.Contains(kind);
        // Every box of a block stays where the piece put it, so the piece may draw them merged.
        var mesh = Fixed(kind == "sidewall"
            ? SideWallMeshes(parent, size, material)
            : kit.Box(parent, "Mesh", Vector3.Zero, size, material, outline: isSolid && kind != "wall"));
        // Backdrops take a background's main colour and window frames its tint; sign boards stay
        // dark so that their words read on every palette.
        if (kind is "backdrop" or "backdrop2" or "cinema" or "foodcourt" or "parking" or "service" or "boutique")
        {
            mesh.Tag = BackgroundHandler.MainColorTag;
        }
        if (isSolid)
        {
            parent.Layer = Layers.Level;
            parent.AddComponent<BoxCollider>().Size = size;
            if (kind == "floor")
            {
                // A darker lip along the front edge reads as the floor's thickness from the camera.
                Fixed(kit.Box(parent, "Edge", new Vector3(0f, size.Y * 0.5f - 0.04f, -size.Z * 0.5f - 0.01f),
                    new Vector3(size.X, 0.08f, 0.02f), kit.FloorEdge, outline: false));
            }
        }
        else
        {
            parent.Layer = Layers.Background;
            if (kind == "sign")
            {
                // A named sign shows its name ("FOOD COURT"); an unnamed one a shop word picked by its
                // place, so that a piece always reads the same.
                var p = parent.Transform.LocalPosition;
                int pick = Math.Abs((int)(p.X * 7f) * 31 + (int)(p.Y * 5f) * 17) % signWords.Length;
                string words = parent.Name != kind ? parent.Name : signWords[pick];
                var word = parent.CreateChild("Word");
                word.Transform.LocalPosition = new Vector3(0f, 0f, -0.08f);
                var text = word.AddComponent<TextMesh>();
                text.Text = words;
                text.CharacterSize = Math.Min(Math.Min(size.Y * 0.8f, 0.5f), size.X * 1.6f / Math.Max(words.Length, 1));
                text.Color = Color.FromHex("#FF8FD0");
                text.OutlineWidth = 0.08f;
                text.OutlineColor = Color.FromHex("#7A1E5A");
                text.FaceCamera = false;
                var themed = word.AddComponent<ThemedSign>();
                themed.Text = text;
                themed.WordIndex = pick;
            }

            if (kind == "window")
            {
                // A light frame and a sill make a window of a plain pane.
                float t = 0.09f;
                foreach (var frame in new[]
                {
                    kit.Box(parent, "FrameTop", new Vector3(0f, size.Y * 0.5f, -0.03f), new Vector3(size.X + t, t, 0.08f), kit.WindowFrame),
                    kit.Box(parent, "FrameBottom", new Vector3(0f, -size.Y * 0.5f, -0.05f), new Vector3(size.X + 0.3f, t * 1.5f, 0.16f), kit.WindowFrame),
                    kit.Box(parent, "FrameLeft", new Vector3(-size.X * 0.5f, 0f, -0.03f), new Vector3(t, size.Y, 0.08f), kit.WindowFrame),
                    kit.Box(parent, "FrameRight", new Vector3(size.X * 0.5f, 0f, -0.03f), new Vector3(t, size.Y, 0.08f), kit.WindowFrame),
                })
                {
                    frame.Tag = BackgroundHandler.TintColorTag;
                    Fixed(frame);
                }
                Fixed(kit.Box(parent, "Mullion", new Vector3(0f, 0f, -0.02f), new Vector3(t * 0.6f, size.Y, 0.05f), kit.WindowFrame, outline: false));
                Fixed(kit.Box(parent, "Transom", new Vector3(0f, 0f, -0.02f), new Vector3(size.X, t * 0.6f, 0.05f), kit.WindowFrame, outline: false));
            }
        }

        return mesh;
    }

    /// <summary>
    /// How far a figure pressed on a side wall reaches past its collider into the wall, with a little
    /// to spare: the figure is drawn larger than its capsule, and a zombie lying head first on a wall
    /// sinks its head and raised hands about 0.3 into it.
    /// </summary>
    public const float FigureReach = 0.35f;

    /// <summary>Depth (z, away from the camera) from which a side wall shows its full width: behind every figure, centred on z = 0.</summary>
    public const float FigureDepth = 0.4f;

    // The narrowest front part a cut-back side wall keeps.
    private const float minFrontWidth = 0.1f;

    /// <summary>
    /// A side wall as drawn: its full width behind <see cref="FigureDepth"/>, and in front of that its
    /// inner side (the one facing the middle of the building) set back by <see cref="FigureReach"/>,
    /// so that the part of a figure sunk into the wall still shows. The collider keeps the full box.
    /// </summary>
    private SceneObject SideWallMeshes(SceneObject parent, Vector3 size, Material material)
    {
        float front = -size.Z * 0.5f, back = size.Z * 0.5f;
        float cut = MathF.Min(FigureReach, size.X - minFrontWidth);
        if (back <= FigureDepth || cut <= 0f)
        {
            return kit.Box(parent, "Mesh", Vector3.Zero, size, material, outline: false);
        }

        float split = MathF.Max(front, FigureDepth);
        var mesh = kit.Box(parent, "Mesh", new Vector3(0f, 0f, (split + back) * 0.5f),
            new Vector3(size.X, size.Y, back - split), material, outline: false);
        if (split > front)
        {
            // The middle of the building is towards x = 0: a wall on the left has its inner side at +x.
            float inward = parent.Transform.LocalPosition.X > 0f ? -1f : 1f;
            Fixed(kit.Box(parent, "Front", new Vector3(-inward * cut * 0.5f, 0f, (front + split) * 0.5f),
                new Vector3(size.X - cut, size.Y, split - front), material, outline: false));
            var drawn = parent.AddComponent<DrawnFront>();
            drawn.From = inward > 0f ? size.X * 0.5f - cut : -size.X * 0.5f;
            drawn.To = drawn.From + cut;
            drawn.Depth = split;
        }

        return mesh;
    }

    private static SceneObject Fixed(SceneObject part)
    {
        part.GetComponent<MeshRenderer>()!.Static = true;
        return part;
    }
}
