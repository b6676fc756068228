using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The code-drawn textures of the eight buildings. Each is painted in the units of the face it
/// covers (a floor's front tile is 0.75 × 0.5 units, a side wall's 0.6 × 3, a backdrop's 1.23 × 12,
/// a window 2.6 × 2.4), so bricks, planks and checks keep their proportions. Backdrops are drawn in
/// light greys: the background props' colour pairs give them their colours.
/// </summary>
public static class ThemeTextures
{
    // The tile each material's texture covers, in units (from the blocks' sizes and the materials' texture scales).
    private const float FloorW = 0.75f, FloorH = 0.5f;
    private const float WallW = 0.6f, WallH = 3f;
    private const float BackW = 8.6f / 7f, BackH = 12f;
    private const float WindowW = 2.6f, WindowH = 2.4f;
    private const float MoveW = 2f, MoveH = 0.5f;

    /// <summary>The textures of one surface type.</summary>
    public sealed record Set(Texture2D Floor, Texture2D Wall, Texture2D Backdrop, Texture2D BackdropAlt, Texture2D Window,
        Texture2D MovingFloor, Texture2D Sign);

    public static Set For(SurfaceType type, MallKit kit) => type switch
    {
        SurfaceType.America => America(),
        SurfaceType.Ninja => Ninja(),
        SurfaceType.Fifties => Fifties(),
        SurfaceType.Adventure => Adventure(),
        SurfaceType.Motorsport => Motorsport(),
        SurfaceType.Vacation => Vacation(),
        SurfaceType.Sports => Sports(),
        _ => Mall(kit),
    };

    // ---- The eight looks ----

    // The Mall keeps the kit's own floor, wall, window and moving-floor looks; its backdrops are wallpapers.
    private static Set Mall(MallKit kit) => new(
        kit.Floor.MainTexture!,
        kit.SideWall.MainTexture!,
        Paint("MallBackdrop", 32, 256, BackW, BackH, (x, y) =>
        {
            // Wallpaper in two stripe widths with a dado rail low down.
            if (y > 1.1f && y < 1.22f) return Grey(0.72f);
            if (y < 1.1f) return Grey(Seam(x % 0.41f, 0.02f) ? 0.7f : 0.86f);
            return Grey((x % 0.41f) < 0.2f ? 1f : 0.92f);
        }),
        Paint("MallBackdropAlt", 32, 256, BackW, BackH, (x, y) =>
        {
            // Diamonds of a shop's wallpaper.
            float u = MathF.Abs((x % 0.6f) - 0.3f) / 0.3f, v = MathF.Abs((y % 0.6f) - 0.3f) / 0.3f;
            return Grey(u + v < 0.55f ? 0.82f : u + v < 0.65f ? 0.74f : 0.97f);
        }),
        kit.Window.MainTexture!,
        kit.MovingFloor.MainTexture!,
        kit.MallSign);

    private static Set America() => new(
        Paint("AmericaFloor", 64, 32, FloorW, FloorH, (x, y) =>
        {
            // Terracotta tiles with cream grout.
            bool grout = Seam(x % 0.25f, 0.015f) || Seam(y % 0.25f, 0.015f);
            return grout ? Hex("#E9DCC0") : Grain(Hex("#B4543C"), x * 8f, y * 8f, (int)(x / 0.25f) + (int)(y / 0.25f) * 5, 0.1f);
        }),
        Paint("AmericaWall", 32, 128, WallW, WallH, (x, y) => Brick(x, y, 0.3f, 0.12f, 0.018f, Hex("#A9432F"), Hex("#8B3526"), Hex("#D9CDB8"))),
        Paint("AmericaBackdrop", 32, 256, BackW, BackH, (x, y) =>
        {
            // Stars above, stripes below: the colour pair makes them red, cream or blue.
            if (y > 8.6f)
            {
                float sx = (x % 0.6f) - 0.3f, sy = ((y - 8.6f) % 0.6f) - 0.3f;
                return Star(sx, sy, 0.17f) ? Grey(1f) : Grey(0.6f);
            }

            return Grey(((int)(y / 0.62f)) % 2 == 0 ? 1f : 0.72f);
        }),
        Paint("AmericaBackdropAlt", 32, 256, BackW, BackH, (x, y) =>
            Brick(x, y, 0.41f, 0.2f, 0.025f, Grey(0.9f), Grey(0.8f), Grey(0.62f))),
        Paint("AmericaWindow", 64, 64, WindowW, WindowH, (x, y) =>
        {
            // A sunny street: towers and a water tank against a clear sky.
            float skyline = 0.7f + 0.5f * Step(MathF.Sin(x * 5.3f) + MathF.Sin(x * 2.1f + 1f) * 0.8f, 0f) + 0.3f * Step(MathF.Sin(x * 11f), 0.4f);
            if (y < skyline)
            {
                bool window = (x % 0.16f) < 0.07f && (y % 0.2f) < 0.1f && y > 0.1f;
                return window ? Hex("#F6E7B0") : Hex("#8C5A4A");
            }

            return Color.Lerp(Hex("#CFE8FF"), Hex("#5C9BE0"), (y - skyline) / (WindowH - skyline));
        }),
        Paint("AmericaMoving", 64, 16, MoveW, MoveH, (x, y) =>
        {
            float sx = (x % 0.5f) - 0.25f, sy = y - 0.25f;
            return Star(sx, sy, 0.16f) ? Hex("#FFFFFF") : Hex("#2F4C8A");
        }),
        Board("AmericaSign", Hex("#1F3A6E"), Hex("#15284F"), Hex("#C8232C"), Rim.Stars));

    private static Set Ninja() => new(
        Paint("NinjaFloor", 64, 32, FloorW, FloorH, (x, y) =>
        {
            // Tatami: woven straw framed by a dark green border.
            if ((x % 0.75f) < 0.05f) return Hex("#2F4A2A");
            float weave = (y * 60f % 1f) < 0.5f ? 0.95f : 1.03f;
            return (Hex("#C9C08A") * weave) with { A = 1f };
        }),
        Paint("NinjaWall", 32, 128, WallW, WallH, (x, y) =>
        {
            // Dark vertical boards with black seams.
            int board = (int)(x / 0.2f);
            if (Seam(x % 0.2f, 0.012f)) return Hex("#1A120E");
            return Grain(board % 2 == 0 ? Hex("#4A3428") : Hex("#3E2B21"), x * 10f, y * 3f, board, 0.12f);
        }),
        Paint("NinjaBackdrop", 32, 256, BackW, BackH, (x, y) =>
        {
            // Paper screens: a dark wooden lattice over glowing paper, a solid panel at the foot.
            if (y < 1f) return Seam(y % 1f, 0.05f) ? Grey(0.3f) : Grey(0.5f);
            bool rail = Seam(x % BackW, 0.05f) || Seam((y - 1f) % 0.9f, 0.035f) || Seam(x % (BackW / 2f), 0.02f);
            return rail ? Grey(0.3f) : Grey(1f - 0.04f * Smooth(x, y, 4));
        }),
        Paint("NinjaBackdropAlt", 32, 256, BackW, BackH, (x, y) =>
        {
            // Painted waves: rows of overlapping scallops.
            float row = MathF.Floor(y / 0.3f);
            float cx = (x + (row % 2) * 0.15f) % 0.3f - 0.15f, cy = (y % 0.3f);
            float r = MathF.Sqrt(cx * cx + cy * cy);
            return Grey(r < 0.28f && ((int)(r / 0.06f)) % 2 == 1 ? 0.7f : 0.97f);
        }),
        Paint("NinjaWindow", 64, 64, WindowW, WindowH, (x, y) =>
        {
            // A full moon over dark mountains and bamboo.
            float dx = x - 1.8f, dy = y - 1.7f;
            if (dx * dx + dy * dy < 0.16f) return Hex("#FFF2C4");
            float ridge = 0.6f + 0.35f * MathF.Sin(x * 2.4f) + 0.15f * MathF.Sin(x * 7f);
            if (y < ridge) return Hex("#1C1430");
            if ((x % 0.5f) < 0.05f && y < 2f) return Hex("#23362A");
            return Color.Lerp(Hex("#7B5EA8"), Hex("#2A1E4A"), y / WindowH);
        }),
        Paint("NinjaMoving", 64, 16, MoveW, MoveH, (x, y) => y < 0.06f || y > 0.44f ? Hex("#E8B83A") : Hex("#B0281E")),
        Board("NinjaSign", Hex("#3A2418"), Hex("#24160E"), Hex("#C0392B"), Rim.Plain));

    private static Set Fifties() => new(
        Paint("FiftiesFloor", 64, 32, FloorW, FloorH, (x, y) =>
            ((int)(x / 0.1875f) + (int)(y / 0.125f)) % 2 == 0 ? Hex("#F4F1EA") : Hex("#1E1E24")),
        Paint("FiftiesWall", 32, 128, WallW, WallH, (x, y) =>
        {
            // Mint panels between chrome bands.
            float band = y % 0.75f;
            if (band < 0.09f) return Color.Lerp(Hex("#F4F6F8"), Hex("#8C96A3"), band / 0.09f);
            return Grain(Hex("#9ADCC8"), x * 6f, y * 6f, 2, 0.04f);
        }),
        Paint("FiftiesBackdrop", 32, 256, BackW, BackH, (x, y) =>
        {
            // Polka dots above a chrome band and a checked dado.
            if (y < 1.2f) return ((int)(x / 0.2f) + (int)(y / 0.2f)) % 2 == 0 ? Grey(1f) : Grey(0.7f);
            if (y < 1.4f) return Color.Lerp(Grey(1f), Grey(0.55f), (y - 1.2f) / 0.2f);
            float row = MathF.Floor(y / 0.35f);
            float cx = (x + (row % 2) * 0.2f) % 0.4f - 0.2f, cy = (y % 0.35f) - 0.175f;
            return Grey(cx * cx + cy * cy < 0.006f ? 0.78f : 1f);
        }),
        Paint("FiftiesBackdropAlt", 32, 256, BackW, BackH, (x, y) =>
        {
            // Candy stripes with boomerangs.
            float bx = (x % 0.6f) - 0.3f, by = (y % 1.1f) - 0.55f;
            bool boomerang = MathF.Abs(by - MathF.Abs(bx) * 0.8f) < 0.04f && MathF.Abs(bx) < 0.22f;
            if (boomerang) return Grey(0.5f);
            return Grey((x % 0.41f) < 0.2f ? 1f : 0.84f);
        }),
        Paint("FiftiesWindow", 64, 64, WindowW, WindowH, (x, y) =>
        {
            // A sunset over the drive-in's screen and palm-free desert.
            float dx = x - 1.3f, dy = y - 0.9f;
            if (y < 0.55f) return Hex("#5A3A5E");
            if (x > 0.25f && x < 1f && y < 1.3f) return y < 0.6f ? Hex("#3A2A40") : Hex("#F4EDE0");
            if (dx * dx + dy * dy < 0.2f) return Hex("#FFE07A");
            return Color.Lerp(Hex("#FF8A6B"), Hex("#7E5BB8"), (y - 0.55f) / (WindowH - 0.55f));
        }),
        Paint("FiftiesMoving", 64, 16, MoveW, MoveH, (x, y) => ((int)(x / 0.125f) + (int)(y / 0.125f)) % 2 == 0 ? Hex("#E8434F") : Hex("#FDF6EC")),
        Board("FiftiesSign", Hex("#3FBFB8"), Hex("#2A8F8A"), Hex("#E6ECF2"), Rim.Bulbs));

    private static Set Adventure() => new(
        Paint("AdventureFloor", 64, 32, FloorW, FloorH, (x, y) =>
        {
            // Stone slabs with moss creeping over their top.
            bool seam = Seam(x % 0.375f, 0.02f) || Seam(y % 0.25f, 0.02f);
            if (seam) return Hex("#4A463A");
            var stone = Grain(Hex("#8E8A78"), x * 9f, y * 9f, (int)(x / 0.375f) * 7 + (int)(y / 0.25f), 0.12f);
            return (y % 0.25f) > 0.19f + 0.03f * MathF.Sin(x * 40f) ? Hex("#5E8A3A") : stone;
        }),
        Paint("AdventureWall", 32, 128, WallW, WallH, (x, y) =>
        {
            // Big temple blocks with a vine hanging down.
            float vine = 0.3f + 0.06f * MathF.Sin(y * 6f);
            if (MathF.Abs(x - vine) < 0.03f) return Hex("#3F7A2E");
            if (MathF.Abs(x - vine - 0.06f * MathF.Sin(y * 23f)) < 0.05f && (y * 4f % 1f) < 0.35f) return Hex("#5FA844");
            return Brick(x, y, 0.6f, 0.5f, 0.025f, Hex("#A89A78"), Hex("#968866"), Hex("#4E4636"));
        }),
        Paint("AdventureBackdrop", 32, 256, BackW, BackH, (x, y) =>
        {
            // Carved blocks under a zigzag frieze, vines falling from the top.
            float vine = 0.6f + 0.1f * MathF.Sin(y * 3f);
            if (y > 6f && MathF.Abs(x - vine) < 0.035f) return Hex("#4F8F36");
            if (y > 6f && MathF.Abs(x - vine) < 0.12f && (y * 3f % 1f) < 0.25f) return Hex("#6DB24C");
            if (y > 10.6f && y < 11.4f)
            {
                float zig = MathF.Abs((x * 4f % 1f) - 0.5f) * 0.6f;
                return Grey(MathF.Abs(y - 10.85f - zig) < 0.06f ? 0.55f : 0.8f);
            }

            return Brick(x, y, 0.62f, 0.45f, 0.03f, Grey(0.92f), Grey(0.84f), Grey(0.5f));
        }),
        Paint("AdventureBackdropAlt", 32, 256, BackW, BackH, (x, y) =>
        {
            // A carved face-glyph in each panel.
            float px = (x % BackW) - BackW / 2f, py = (y % 1.6f) - 0.8f;
            bool frame = MathF.Abs(px) > 0.5f || MathF.Abs(py) > 0.7f;
            if (frame) return Grey(0.8f);
            bool eye = (MathF.Abs(px) - 0.2f) * (MathF.Abs(px) - 0.2f) + (py - 0.2f) * (py - 0.2f) < 0.01f;
            bool mouth = MathF.Abs(py + 0.3f) < 0.05f && MathF.Abs(px) < 0.3f;
            return Grey(eye || mouth ? 0.5f : 0.95f);
        }),
        Paint("AdventureWindow", 64, 64, WindowW, WindowH, (x, y) =>
        {
            // Jungle: layers of leaves in front of a misty sky.
            float near = 0.5f + 0.3f * MathF.Sin(x * 6f) + 0.2f * MathF.Sin(x * 13f);
            float far = 1.2f + 0.25f * MathF.Sin(x * 4f + 2f);
            if (y < near) return Hex("#2E6B2A");
            if (y < far) return Hex("#4E9A48");
            return Color.Lerp(Hex("#D8F0D0"), Hex("#8FCFB8"), (y - far) / (WindowH - far));
        }),
        Paint("AdventureMoving", 64, 16, MoveW, MoveH, (x, y) =>
            Seam(x % 0.25f, 0.015f) ? Hex("#4A2E18") : (x % 1f) < 0.06f ? Hex("#D8C08A") : Grain(Hex("#8A5A32"), x * 10f, y * 30f, 5, 0.1f)),
        Board("AdventureSign", Hex("#8E8A78"), Hex("#6E6A5A"), Hex("#C9A227"), Rim.Plain));

    private static Set Motorsport() => new(
        Paint("MotorFloor", 64, 32, FloorW, FloorH, (x, y) =>
        {
            // Garage concrete with a hazard stripe at the front edge.
            if (y < 0.12f) return ((x + y) % 0.2f) < 0.1f ? Hex("#F2C230") : Hex("#1E1E22");
            float stain = Smooth(x * 2f, y * 2f, 11);
            return Grain(stain > 0.78f ? Hex("#5E5E62") : Hex("#8C8C90"), x * 12f, y * 12f, 9, 0.08f);
        }),
        Paint("MotorWall", 32, 128, WallW, WallH, (x, y) =>
        {
            // Corrugated sheet metal.
            float ridge = 0.5f + 0.5f * MathF.Sin(x / 0.1f * MathF.Tau);
            return Color.Lerp(Hex("#6E7580"), Hex("#B8C0CA"), ridge);
        }),
        Paint("MotorBackdrop", 32, 256, BackW, BackH, (x, y) =>
        {
            // A chequered band above, tyre stacks below, concrete between.
            if (y > 9.6f && y < 10.8f) return ((int)(x / 0.2f) + (int)(y / 0.2f)) % 2 == 0 ? Grey(1f) : Grey(0.25f);
            if (y < 1.8f)
            {
                float cx = (x % BackW) - BackW / 2f, cy = (y % 0.3f) - 0.15f;
                float r = MathF.Sqrt(cx * cx * 0.25f + cy * cy);
                return r < 0.14f ? Grey(r < 0.06f ? 0.55f : 0.22f) : Grey(0.9f);
            }

            return Grain(Grey(0.92f), x * 6f, y * 6f, 4, 0.05f);
        }),
        Paint("MotorBackdropAlt", 32, 256, BackW, BackH, (x, y) =>
        {
            // Racing stripes running up on a light panel.
            float d = (x + y * 0.5f) % 1.2f;
            return Grey(d < 0.18f ? 0.5f : d < 0.26f ? 1f : d < 0.36f ? 0.62f : 0.95f);
        }),
        Paint("MotorWindow", 64, 64, WindowW, WindowH, (x, y) =>
        {
            // The track outside: kerbs, asphalt, grass, grandstand.
            if (y < 0.5f) return Hex("#4C8A3C");
            if (y < 0.62f) return ((int)(x / 0.2f)) % 2 == 0 ? Hex("#D62828") : Hex("#F5F5F5");
            if (y < 1.2f) return Hex("#4A4A50");
            if (y < 1.5f) return Hex("#5EA048");
            if (y < 1.9f) return ((int)(x / 0.08f) + (int)(y / 0.1f)) % 3 == 0 ? Hex("#E8E0D0") : Hex("#6A6070");
            return Hex("#A9BED2");
        }),
        Paint("MotorMoving", 64, 16, MoveW, MoveH, (x, y) => ((int)(x / 0.125f) + (int)(y / 0.125f)) % 2 == 0 ? Hex("#F5F5F5") : Hex("#18181C")),
        Board("MotorSign", Hex("#1B1B1F"), Hex("#2C2C32"), Hex("#F5F5F5"), Rim.Checks));

    private static Set Vacation() => new(
        Paint("VacationFloor", 64, 32, FloorW, FloorH, (x, y) =>
        {
            // Sun-bleached deck boards.
            int board = (int)(y / 0.1f);
            if (Seam(y % 0.1f, 0.01f)) return Hex("#9C7A55");
            return Grain(board % 2 == 0 ? Hex("#E8C89A") : Hex("#DDBB8C"), x * 20f, y * 3f, board, 0.06f);
        }),
        Paint("VacationWall", 32, 128, WallW, WallH, (x, y) =>
        {
            // White stucco with a turquoise band.
            float band = y % 1.5f;
            if (band < 0.18f) return Hex("#35C0BA");
            return Grain(Hex("#FBF5EA"), x * 15f, y * 15f, 6, 0.05f);
        }),
        Paint("VacationBackdrop", 32, 256, BackW, BackH, (x, y) =>
        {
            // Hotel shutters above palms.
            float cx = (x % BackW) - 0.6f;
            float trunk = 0.08f * MathF.Sin(y * 1.2f);
            if (y < 3.2f && MathF.Abs(cx - trunk) < 0.06f) return Grey(0.55f);
            if (y > 2.7f && y < 3.6f)
            {
                float frond = MathF.Abs(MathF.Abs(cx) * 0.7f - (3.3f - y) * 0.9f);
                if (frond < 0.08f && MathF.Abs(cx) < 0.6f) return Grey(0.5f);
            }

            if (y > 4.5f && (x % BackW) > 0.2f && (x % BackW) < 1.03f && (y % 2.4f) > 0.5f && (y % 2.4f) < 2f)
            {
                return Grey((y * 10f % 1f) < 0.5f ? 0.78f : 0.9f);
            }

            return Grey(1f);
        }),
        Paint("VacationBackdropAlt", 32, 256, BackW, BackH, (x, y) =>
        {
            // Soft waves.
            float wave = y + 0.12f * MathF.Sin(x * 8f);
            return Grey((wave % 0.8f) < 0.3f ? 0.82f : 1f);
        }),
        Paint("VacationWindow", 64, 64, WindowW, WindowH, (x, y) =>
        {
            // Sea, sand and a sun over an island palm.
            float dx = x - 0.8f, dy = y - 1.75f;
            if (dx * dx + dy * dy < 0.09f) return Hex("#FFE066");
            if (y < 0.35f) return Hex("#F2D9A0");
            if (y < 1.05f) return Color.Lerp(Hex("#1FA3B8"), Hex("#63D6D8"), (y - 0.35f) / 0.7f);
            if (MathF.Abs(x - 2f - 0.1f * (y - 1.05f)) < 0.035f && y < 1.7f) return Hex("#5A3A22");
            if (y > 1.6f && y < 1.85f && MathF.Abs(x - 2.1f) < 0.3f) return Hex("#2E8B57");
            return Color.Lerp(Hex("#A8E8F8"), Hex("#4FB8E8"), (y - 1.05f) / (WindowH - 1.05f));
        }),
        Paint("VacationMoving", 64, 16, MoveW, MoveH, (x, y) =>
            MathF.Abs(y - 0.25f) < 0.06f ? Hex("#FFFFFF") : (x % 1f) < 0.5f ? Hex("#FF7F6A") : Hex("#FFB35C")),
        Board("VacationSign", Hex("#D9B27A"), Hex("#B68C55"), Hex("#2AA7A1"), Rim.Plain));

    private static Set Sports() => new(
        Paint("SportsFloor", 64, 32, FloorW, FloorH, (x, y) =>
        {
            // Maple parquet with a painted court line.
            if (MathF.Abs(y - 0.3f) < 0.025f) return Hex("#D63B3B");
            int strip = (int)(x / 0.06f);
            return Grain(strip % 3 == 0 ? Hex("#E2B57A") : strip % 3 == 1 ? Hex("#D8A96C") : Hex("#E8C088"), x * 2f, y * 30f, strip, 0.05f);
        }),
        Paint("SportsWall", 32, 128, WallW, WallH, (x, y) =>
        {
            // Padded gym mats.
            float py = y % 0.75f;
            if (py < 0.04f || Seam(x % 0.6f, 0.03f)) return Hex("#1B2A5A");
            float shade = 1f - 0.25f * MathF.Abs(py - 0.4f) / 0.4f;
            return (Hex("#3A63C4") * shade) with { A = 1f };
        }),
        Paint("SportsBackdrop", 32, 256, BackW, BackH, (x, y) =>
        {
            // Stadium seats in rows, floodlight glow at the top.
            if (y > 10.5f) return Grey(1f);
            float row = y % 0.45f;
            float seat = (x % 0.31f);
            if (row < 0.08f) return Grey(0.45f);
            if (row < 0.3f && seat > 0.03f && seat < 0.28f) return Grey(0.88f);
            return Grey(0.62f);
        }),
        Paint("SportsBackdropAlt", 32, 256, BackW, BackH, (x, y) =>
        {
            // Team banners: wide stripes with a star.
            float sx = (x % BackW) - BackW / 2f, sy = (y % 2f) - 1f;
            if (Star(sx, sy, 0.35f)) return Grey(1f);
            return Grey(((int)(y / 0.5f)) % 2 == 0 ? 0.9f : 0.7f);
        }),
        Paint("SportsWindow", 64, 64, WindowW, WindowH, (x, y) =>
        {
            // Floodlights over a green pitch at night.
            if (y < 0.6f) return ((int)(x / 0.3f)) % 2 == 0 ? Hex("#3F8F3A") : Hex("#4CA045");
            if (y < 0.62f) return Hex("#FFFFFF");
            for (int i = 0; i < 2; i++)
            {
                float dx = x - (0.5f + i * 1.6f), dy = y - 1.9f;
                float d = dx * dx + dy * dy;
                if (d < 0.02f) return Hex("#FFFFF0");
                if (d < 0.12f) return Color.Lerp(Hex("#FFF6C8"), Hex("#2A3560"), (d - 0.02f) / 0.1f);
            }

            return Color.Lerp(Hex("#2A3560"), Hex("#0E1226"), (y - 0.6f) / (WindowH - 0.6f));
        }),
        Paint("SportsMoving", 64, 16, MoveW, MoveH, (x, y) => Seam(y % 0.25f, 0.015f) ? Hex("#FFFFFF") : Hex("#C94A3A")),
        Board("SportsSign", Hex("#15151A"), Hex("#22222A"), Hex("#F5C518"), Rim.Bulbs));

    // ---- Painting ----

    /// <summary>A pattern in light greys from a coloured texture (its brightness, lifted), for palettes to colour.</summary>
    public static Texture2D Lightened(Texture2D source)
    {
        var texture = new Texture2D(source.Width, source.Height, source.Name + "Light") { Wrap = source.Wrap, Filter = source.Filter };
        for (int y = 0; y < source.Height; y++)
        {
            for (int x = 0; x < source.Width; x++)
            {
                var c = source.GetPixel(x, y);
                float v = 0.55f + 0.45f * MathUtil.Clamp01((0.3f * c.R + 0.59f * c.G + 0.11f * c.B) * 1.6f);
                texture.SetPixel(x, y, new Color(v, v, v, c.A));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>A texture whose pixels are painted by <paramref name="paint"/> at points in units of the tile (y up).</summary>
    public static Texture2D Paint(string name, int width, int height, float tileWidth, float tileHeight, Func<float, float, Color> paint)
    {
        var texture = new Texture2D(width, height, name);
        for (int py = 0; py < height; py++)
        {
            for (int px = 0; px < width; px++)
            {
                float x = (px + 0.5f) / width * tileWidth, y = (py + 0.5f) / height * tileHeight;
                texture.SetPixel(px, py, paint(x, y));
            }
        }

        texture.Apply();
        return texture;
    }

    private enum Rim
    {
        Plain,
        Stars,
        Bulbs,
        Checks,
    }

    /// <summary>The roof sign's board: a rounded board in two shades with a rim in the theme's style.</summary>
    private static Texture2D Board(string name, Color board, Color boardDark, Color rim, Rim style)
    {
        const int width = 256, height = 96;
        const float radius = 20f, rimWidth = 8f;
        var texture = new Texture2D(width, height, name) { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                float qx = MathF.Abs(cx - width * 0.5f) - (width * 0.5f - radius);
                float qy = MathF.Abs(cy - height * 0.5f) - (height * 0.5f - radius);
                float d = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f)) +
                    MathF.Min(MathF.Max(qx, qy), 0f) - radius;
                if (d > 0.5f)
                {
                    texture.SetPixel(x, y, Color.Clear);
                    continue;
                }

                var c = Color.Lerp(boardDark, board, cy / height);
                if (d > -rimWidth)
                {
                    c = style switch
                    {
                        Rim.Checks => ((int)(cx / 8f) + (int)(cy / 8f)) % 2 == 0 ? rim : Hex("#18181C"),
                        Rim.Bulbs => (((int)(cx / 12f) + (int)(cy / 12f)) % 2 == 0) ? Color.Lerp(rim, Hex("#FFF6C8"), 0.7f) : rim,
                        _ => rim,
                    };
                }
                else if (style == Rim.Stars && (cy < 24f || cy > height - 24f))
                {
                    float sx = (cx % 20f) - 10f, sy = (cy < 24f ? cy - 16f : cy - (height - 16f));
                    if (Star(sx, sy, 6f))
                    {
                        c = Hex("#FFFFFF");
                    }
                }

                texture.SetPixel(x, y, c.WithAlpha(MathUtil.Clamp01(0.5f - d)));
            }
        }

        texture.Apply();
        return texture;
    }

    private static Color Hex(string hex) => Color.FromHex(hex);

    private static Color Grey(float v) => new(v, v, v);

    private static float Step(float value, float edge) => value > edge ? 1f : 0f;

    // Near a seam: within width of either edge of a cell whose position inside it is given.
    private static bool Seam(float inCell, float width) => inCell < width;

    // A little grain so surfaces do not look flat.
    private static Color Grain(Color c, float x, float y, int seed, float amount)
    {
        float n = Figures.Hash((int)x * 92821 + (int)y * 689287, seed) - 0.5f;
        float k = 1f + n * amount * 2f;
        return new Color(c.R * k, c.G * k, c.B * k, c.A);
    }

    // Smooth blotches in [0, 1].
    private static float Smooth(float x, float y, int seed) =>
        0.5f + 0.25f * MathF.Sin(x * 5.1f + seed) * MathF.Cos(y * 3.7f - seed) + 0.25f * MathF.Sin((x + y) * 2.3f + seed * 0.7f);

    // Running-bond bricks: each row shifted by half a brick.
    private static Color Brick(float x, float y, float brickWidth, float brickHeight, float mortar, Color a, Color b, Color mortarColor)
    {
        int row = (int)(y / brickHeight);
        float shifted = x + (row % 2) * brickWidth * 0.5f;
        int column = (int)(shifted / brickWidth);
        if ((y % brickHeight) < mortar || (shifted % brickWidth) < mortar)
        {
            return mortarColor;
        }

        return Grain((row * 7 + column * 3) % 3 == 0 ? b : a, x * 30f, y * 30f, row * 13 + column, 0.05f);
    }

    // A five-pointed star of outer radius r about the origin.
    private static bool Star(float x, float y, float r)
    {
        float d = MathF.Sqrt(x * x + y * y);
        if (d > r)
        {
            return false;
        }

        float a = MathF.Atan2(x, y);
        float sector = MathF.Tau / 5f;
        float t = MathF.Abs(((a % sector) + sector) % sector - sector / 2f) / (sector / 2f);
        // Between the inner radius (at the notches) and the outer (at the points).
        return d < r * (0.42f + 0.58f * t * t);
    }
}
