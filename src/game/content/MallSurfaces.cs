using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The Mall's surface set and sky: the shared floor, wall and moving-floor materials handed to the
/// surface controller, the marquee sign on the roof, the streaked glass and the sky's colour.
/// </summary>
public static class MallSurfaces
{
    /// <summary>The marquee board the roof sign shows: a rounded plum board ringed with warm bulbs.</summary>
    public static Texture2D MarqueeBoard()
    {
        const int width = 256, height = 96;
        var texture = new Texture2D(width, height, "MallSign") { Wrap = TextureWrap.Clamp };
        var board = Color.FromHex("#5B1F4E");
        var boardDark = Color.FromHex("#3A1233");
        var rim = Color.FromHex("#F7C948");
        var bulb = Color.FromHex("#FFF4C2");
        const float radius = 22f, rimWidth = 7f;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float d = RoundedBoxDistance(x + 0.5f, y + 0.5f, width, height, radius);
                if (d > 0.5f)
                {
                    texture.SetPixel(x, y, Color.Clear);
                    continue;
                }

                float alpha = MathUtil.Clamp01(0.5f - d);
                var c = d > -rimWidth ? rim : Color.Lerp(boardDark, board, y / (float)height);
                texture.SetPixel(x, y, c.WithAlpha(alpha));
            }
        }

        // Bulbs along the rim, evenly spaced.
        for (int i = 0; i < 22; i++)
        {
            float t = i / 22f;
            var (bx, by) = AlongRim(t, width, height, rimWidth * 0.5f + 1f);
            for (int y = (int)by - 4; y <= (int)by + 4; y++)
            {
                for (int x = (int)bx - 4; x <= (int)bx + 4; x++)
                {
                    if (x < 0 || y < 0 || x >= width || y >= height)
                    {
                        continue;
                    }

                    float r = MathF.Sqrt((x + 0.5f - bx) * (x + 0.5f - bx) + (y + 0.5f - by) * (y + 0.5f - by));
                    if (r < 3.6f)
                    {
                        texture.SetPixel(x, y, Color.Lerp(bulb, rim, r / 3.6f * 0.6f));
                    }
                }
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>Pale diagonal reflections on glass; the pane's material tints them and the texture scrolls.</summary>
    public static Texture2D GlassStreaks()
    {
        const int size = 64;
        var texture = new Texture2D(size, size, "GlassStreaks");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Two bands of different widths running up to the right, repeating across the tile.
                float u = ((x + y) % size) / (float)size;
                float wide = MathUtil.Clamp01(1f - MathF.Abs(u - 0.3f) / 0.08f);
                float thin = MathUtil.Clamp01(1f - MathF.Abs(u - 0.5f) / 0.025f);
                float streak = MathF.Max(wide * 0.9f, thin);
                texture.SetPixel(x, y, new Color(0.72f + 0.28f * streak, 0.86f + 0.14f * streak, 1f, 0.6f + 0.4f * streak));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>Where the surface controller template is registered.</summary>
    public const string ControllerPath = "Levels/Mall/SurfaceController";

    /// <summary>Where the theme controller template (the catalogue's themes) is registered.</summary>
    public const string ThemeControllerPath = "Themes/ThemeController";

    /// <summary>The evening sky behind the Mall (the camera's clear colour).</summary>
    public static readonly Color Sky = Color.FromHex("#5B82C9");

    public static void Register(ResourceRegistry resources, MallKit kit, ThemeCatalogue catalogue)
    {
        resources.Register(ControllerPath, () => ControllerTemplate(kit, catalogue));
        resources.Register(ThemeControllerPath, () => ThemeControllerTemplate(catalogue));
    }

    /// <summary>The backgrounds' further backdrops, which the palettes colour and other buildings re-texture.</summary>
    public static Material[] ThemedBackdrops(MallKit kit) =>
        new[] { kit.BackdropCinema, kit.BackdropFood, kit.BackdropParking, kit.BackdropService, kit.BackdropBoutique };

    /// <summary>A surface set: the textures drawn for its type and what the catalogue says of its sky and signs.</summary>
    public static Surface Build(SurfaceType type, MallKit kit, SurfaceDress dress)
    {
        var textures = ThemeTextures.For(type, kit);
        var backdrops = new List<Texture2D>();
        var materials = ThemedBackdrops(kit);
        for (int i = 0; i < materials.Length; i++)
        {
            // The Mall keeps each shop front's own pattern, in light greys for its palette; other
            // buildings show their own two backdrops in turn.
            backdrops.Add(type == SurfaceType.Mall ? ThemeTextures.Lightened(materials[i].MainTexture!)
                : i % 2 == 0 ? textures.BackdropAlt : textures.Backdrop);
        }

        return new Surface
        {
            Backdrops = backdrops,
            Type = type,
            Floor = textures.Floor,
            Wall = textures.Wall,
            Mall = textures.Sign,
            Sky = dress.Sky,
            MovingFloor = textures.MovingFloor,
            Backdrop = textures.Backdrop,
            BackdropAlt = textures.BackdropAlt,
            Window = textures.Window,
            SignWords = dress.SignWords,
            SignColor = dress.SignColor,
        };
    }

    /// <summary>The surface controller of the main scene: the kit's shared materials and a surface set per theme of the catalogue.</summary>
    public static SceneObject ControllerTemplate(MallKit kit, ThemeCatalogue catalogue)
    {
        var root = SceneObject.CreateTemplate("SurfaceController");
        var controller = root.AddComponent<SurfaceController>();
        controller.FloorMaterial = kit.Floor;
        controller.WallMaterial = kit.SideWall;
        controller.MovingFloorMaterial = kit.MovingFloor;
        controller.BackdropMaterial = kit.Backdrop;
        controller.BackdropAltMaterial = kit.BackdropAlt;
        controller.WindowMaterial = kit.Window;
        controller.BackdropMaterials.AddRange(ThemedBackdrops(kit));
        foreach (var (type, dress) in catalogue.Dresses)
        {
            controller.Surfaces.Add(Build(type, kit, dress));
        }

        return root;
    }

    /// <summary>The theme controller of the main scene with the catalogue's themes.</summary>
    public static SceneObject ThemeControllerTemplate(ThemeCatalogue catalogue)
    {
        var root = SceneObject.CreateTemplate("ThemeController");
        root.AddComponent<ThemeController>().Themes.AddRange(catalogue.Themes);
        return root;
    }

    private static float RoundedBoxDistance(float x, float y, float width, float height, float radius)
    {
        float qx = MathF.Abs(x - width * 0.5f) - (width * 0.5f - radius);
        float qy = MathF.Abs(y - height * 0.5f) - (height * 0.5f - radius);
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    // A point on the board's inner rim at fraction t of its length (a plain rectangle inset by `inset`).
    private static (float X, float Y) AlongRim(float t, float width, float height, float inset)
    {
        float left = inset + 12f, right = width - inset - 12f, top = inset, bottom = height - inset;
        float w = right - left, h = bottom - top;
        float d = t * 2f * (w + h);
        if (d < w)
        {
            return (left + d, top);
        }

        d -= w;
        if (d < h)
        {
            return (right, top + d);
        }

        d -= h;
        if (d < w)
        {
            return (right - d, bottom);
        }

        return (left, bottom - (d - w));
    }
}
