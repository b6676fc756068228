namespace Quorvel.Platform;

/// <summary>A glyph's cell in the outline field: its place in the atlas, the glyph <see cref="UiOutlineField.Reach"/> pixels in.</summary>
internal readonly record struct OutlineCell(int X, int Y, int Width, int Height);

/// <summary>The outline field of a font's glyphs: one byte per pixel, cells placed side by side in rows.</summary>
internal sealed record OutlineAtlas(byte[] Pixels, int Width, int Height, OutlineCell[] Cells);

/// <summary>
/// How far each pixel around a glyph lies outside it, for drawing a text's outline and shadow in one
/// pass: grown by any width up to <see cref="Reach"/>, a glyph is the set of pixels whose value is
/// above a threshold. Drawing the same ring of shifted copies would take 8–16 passes of every glyph,
/// which is most of a menu's drawing time on a software rasterizer.
/// </summary>
internal static class UiOutlineField
{
    /// <summary>Pixels of distance kept around every glyph (at the font's atlas size): the widest outline it can draw.</summary>
    public const int Reach = 24;

    /// <summary>The field value (0–1) at which a glyph grown by <paramref name="width"/> atlas pixels ends.</summary>
    public static float Threshold(float width) => 1f - width / Reach;

    /// <summary>
    /// Builds the field for glyph coverage bitmaps (one byte a pixel, 255 inside): each becomes a cell
    /// <see cref="Reach"/> pixels larger on every side, 255 on the glyph falling evenly to 0 at
    /// <see cref="Reach"/> pixels out. Cells are packed in rows no wider than <paramref name="maxWidth"/>.
    /// </summary>
    public static OutlineAtlas Build(IReadOnlyList<(byte[] Coverage, int Width, int Height)> glyphs, int maxWidth = 2048)
    {
        var cells = new OutlineCell[glyphs.Count];
        int x = 0, y = 0, rowHeight = 0, width = 0;
        for (int i = 0; i < glyphs.Count; i++)
        {
            int w = glyphs[i].Width + 2 * Reach, h = glyphs[i].Height + 2 * Reach;
            if (x > 0 && x + w > maxWidth)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }

            cells[i] = new OutlineCell(x, y, w, h);
            x += w;
            width = Math.Max(width, x);
            rowHeight = Math.Max(rowHeight, h);
        }

        int height = y + rowHeight;
        var pixels = new byte[Math.Max(1, width) * Math.Max(1, height)];
        // The glyphs' fields are independent and land in cells of their own: they are worked out on
        // all cores at once, which takes a good part off the first frame's font load.
        Parallel.For(0, glyphs.Count, i =>
        {
            var (coverage, w, h) = glyphs[i];
            var field = Field(coverage, w, h);
            var cell = cells[i];
            for (int row = 0; row < cell.Height; row++)
            {
                Array.Copy(field, row * cell.Width, pixels, (cell.Y + row) * width + cell.X, cell.Width);
            }
        });

        return new OutlineAtlas(pixels, Math.Max(1, width), Math.Max(1, height), cells);
    }

    /// <summary>One glyph's cell: distance from each pixel to the glyph's edge, as 255 · (1 − distance / reach).</summary>
    public static byte[] Field(byte[] coverage, int width, int height)
    {
        int w = width + 2 * Reach, h = height + 2 * Reach;
        const float far = 1e7f;
        // Squared distance from each pixel centre to the nearest pixel at least half covered.
        var squared = new float[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int gx = x - Reach, gy = y - Reach;
                bool inside = gx >= 0 && gy >= 0 && gx < width && gy < height && coverage[gy * width + gx] >= 128;
                squared[y * w + x] = inside ? 0f : far;
            }
        }

        var line = new float[Math.Max(w, h)];
        var result = new float[Math.Max(w, h)];
        var hull = new int[Math.Max(w, h)];
        var bounds = new float[Math.Max(w, h) + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                line[y] = squared[y * w + x];
            }

            Transform(line, h, result, hull, bounds);
            for (int y = 0; y < h; y++)
            {
                squared[y * w + x] = result[y];
            }
        }

        for (int y = 0; y < h; y++)
        {
            Array.Copy(squared, y * w, line, 0, w);
            Transform(line, w, result, hull, bounds);
            Array.Copy(result, 0, squared, y * w, w);
        }

        var field = new byte[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float distance = MathF.Max(0f, MathF.Sqrt(squared[y * w + x]) - 0.5f);
                int gx = x - Reach, gy = y - Reach;
                if (gx >= 0 && gy >= 0 && gx < width && gy < height && coverage[gy * width + gx] is > 0 and < 128 and var c)
                {
                    // A pixel the glyph's edge passes through: its coverage says how far out it lies.
                    distance = MathF.Min(distance, 0.5f - c / 255f);
                }

                field[y * w + x] = (byte)Math.Clamp((int)MathF.Round(255f * (1f - distance / Reach)), 0, 255);
            }
        }

        return field;
    }

    // The exact one-dimensional squared distance transform by the lower envelope of parabolas.
    private static void Transform(float[] f, int n, float[] d, int[] v, float[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = Intersection(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Intersection(f, q, v[k]);
            }

            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }

        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
            {
                k++;
            }

            float dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }

    private static float Intersection(float[] f, int q, int p) => (f[q] + q * q - (f[p] + p * p)) / (2f * (q - p));
}
