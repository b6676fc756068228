namespace Quorvel.Platform;

public enum TextureFilter
{
    /// <summary>Nearest pixel: crisp pixel art.</summary>
    Point,

    /// <summary>Smoothed between pixels.</summary>
    Bilinear,

    /// <summary>Smoothed, with smaller copies for surfaces seen small or at an angle.</summary>
    Trilinear,
}

public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>
/// An image made in code: RGBA pixels with row 0 at the bottom, as texture coordinates count
/// (v = 0 is the bottom edge). Shared by reference; the renderer uploads it once and again after
/// <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    private readonly byte[] pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs at least one pixel.");
        }

        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    /// <summary>A texture from colours, row by row from the bottom (width × height entries).</summary>
    public Texture2D(int width, int height, ReadOnlySpan<Color> colors, string name = "Texture")
        : this(width, height, name)
    {
        SetPixels(colors);
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Counts <see cref="Apply"/> calls (and filter or wrap changes are read at each upload).</summary>
    public int Version { get; private set; }

    /// <summary>The raw RGBA bytes, four per pixel, row 0 at the bottom.</summary>
    public ReadOnlySpan<byte> RawPixels => pixels;

    internal byte[] PixelBuffer => pixels;

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        pixels[i] = ToByte(color.R);
        pixels[i + 1] = ToByte(color.G);
        pixels[i + 2] = ToByte(color.B);
        pixels[i + 3] = ToByte(color.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>The colour at texture coordinates (u, v) from 0 to 1, nearest pixel, wrapped or clamped.</summary>
    public Color Sample(float u, float v)
    {
        int x = (int)MathF.Floor(u * Width);
        int y = (int)MathF.Floor(v * Height);
        if (Wrap == TextureWrap.Repeat)
        {
            x = ((x % Width) + Width) % Width;
            y = ((y % Height) + Height) % Height;
        }
        else
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
        }

        return GetPixel(x, y);
    }

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height)
        {
            throw new ArgumentException($"Texture '{Name}' needs {Width * Height} colours, not {colors.Length}.");
        }

        for (int i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            pixels[i * 4] = ToByte(c.R);
            pixels[i * 4 + 1] = ToByte(c.G);
            pixels[i * 4 + 2] = ToByte(c.B);
            pixels[i * 4 + 3] = ToByte(c.A);
        }
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                SetPixel(x, y, color);
            }
        }
    }

    /// <summary>Sends the edited pixels to the GPU at the next frame.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' ({Width} × {Height}).");
        }

        return (y * Width + x) * 4;
    }

    private static byte ToByte(float value) => (byte)MathF.Round(MathUtil.Clamp01(value) * 255f);

    public override string ToString() => $"Texture2D({Name}, {Width} × {Height})";
}

/// <summary>Textures drawn by code: checkers, gradients, noise, stripes, a soft dot.</summary>
public static class TextureGenerator
{
    /// <summary>Squares of <paramref name="cell"/> pixels in two colours.</summary>
    public static Texture2D Checker(int width, int height, int cell, Color a, Color b)
    {
        cell = Math.Max(1, cell);
        var texture = new Texture2D(width, height, "Checker") { Filter = TextureFilter.Point };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
            }
        }

        return texture;
    }

    /// <summary>A linear blend from <paramref name="from"/> to <paramref name="to"/>: bottom to top, or left to right.</summary>
    public static Texture2D Gradient(int width, int height, Color from, Color to, bool vertical = true)
    {
        var texture = new Texture2D(width, height, "Gradient") { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float t = vertical ? (height == 1 ? 0f : y / (float)(height - 1)) : (width == 1 ? 0f : x / (float)(width - 1));
                texture.SetPixel(x, y, Color.Lerp(from, to, t));
            }
        }

        return texture;
    }

    /// <summary>
    /// Smooth value noise between two colours that tiles across the edges. <paramref name="scale"/> is
    /// the number of noise cells across; <paramref name="octaves"/> adds finer detail.
    /// </summary>
    public static Texture2D Noise(int width, int height, int seed, Color low, Color high, int scale = 8, int octaves = 3)
    {
        var texture = new Texture2D(width, height, "Noise");
        scale = Math.Max(1, scale);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float value = 0f, amplitude = 1f, total = 0f;
                int cells = scale;
                for (int o = 0; o < octaves; o++)
                {
                    value += amplitude * TiledValueNoise(x * cells / (float)width, y * cells / (float)height, cells, seed + o * 7919);
                    total += amplitude;
                    amplitude *= 0.5f;
                    cells *= 2;
                }

                texture.SetPixel(x, y, Color.Lerp(low, high, value / total));
            }
        }

        return texture;
    }

    /// <summary>Bands of <paramref name="stripe"/> pixels in two colours, horizontal or vertical.</summary>
    public static Texture2D Stripes(int width, int height, int stripe, Color a, Color b, bool horizontal = true)
    {
        stripe = Math.Max(1, stripe);
        var texture = new Texture2D(width, height, "Stripes");
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int band = (horizontal ? y : x) / stripe;
                texture.SetPixel(x, y, band % 2 == 0 ? a : b);
            }
        }

        return texture;
    }

    /// <summary>A round dot, opaque in the middle and fading to clear at the edge (the default particle).</summary>
    public static Texture2D SoftDot(int size, Color color, float hardness = 0.3f)
    {
        var texture = new Texture2D(size, size, "SoftDot") { Wrap = TextureWrap.Clamp };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = MathUtil.Clamp01((1f - d) / MathF.Max(0.01f, 1f - hardness));
                texture.SetPixel(x, y, color.WithAlpha(color.A * alpha * alpha * (3f - 2f * alpha)));
            }
        }

        return texture;
    }

    /// <summary>A filled disc with a smooth edge, clear around it.</summary>
    public static Texture2D Disc(int size, Color fill, Color rim, float rimWidth = 0.15f)
    {
        var texture = new Texture2D(size, size, "Disc") { Wrap = TextureWrap.Clamp };
        float r = size * 0.5f;
        float edge = 1.5f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = MathUtil.Clamp01((1f - d) / edge);
                float rimMix = MathUtil.Clamp01((d - (1f - rimWidth)) / edge);
                var c = Color.Lerp(fill, rim, rimMix);
                texture.SetPixel(x, y, c.WithAlpha(c.A * alpha));
            }
        }

        return texture;
    }

    private static float TiledValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3f - 2f * fx), sy = fy * fy * (3f - 2f * fy);
        float a = Hash(x0, y0, period, seed), b = Hash(x0 + 1, y0, period, seed);
        float c = Hash(x0, y0 + 1, period, seed), d = Hash(x0 + 1, y0 + 1, period, seed);
        return MathUtil.LerpUnclamped(MathUtil.LerpUnclamped(a, b, sx), MathUtil.LerpUnclamped(c, d, sx), sy);
    }

    // A repeatable pseudo-random value in [0, 1] for a lattice point, wrapped so the noise tiles.
    private static float Hash(int x, int y, int period, int seed)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
