using System.Numerics;
using Raylib_cs;

namespace Quorvel.Platform;

/// <summary>The colour-vision deficiencies a picture can be shown through.</summary>
public enum ColourVisionFilter
{
    Normal,
    Deuteranopia,
    Protanopia,
    Tritanopia,
}

/// <summary>
/// How a picture looks to a player with a colour-vision deficiency (the full-severity matrices of
/// Machado, Oliveira and Fernandes, 2009, applied in linear RGB), and the two measures of whether two
/// colours stay apart: the CIE76 colour difference (ΔE in CIE L*a*b*, D65) and the luminance contrast
/// ratio ((L1 + 0.05) / (L2 + 0.05) of relative luminances).
/// </summary>
public static class ColourVision
{
    private static readonly Matrix4x4 Deuteranopia = Rows(
        0.367322f, 0.860646f, -0.227968f,
        0.280085f, 0.672501f, 0.047413f,
        -0.011820f, 0.042940f, 0.968881f);

    private static readonly Matrix4x4 Protanopia = Rows(
        0.152286f, 1.052583f, -0.204868f,
        0.114503f, 0.786281f, 0.099216f,
        -0.003882f, -0.048116f, 1.051998f);

    private static readonly Matrix4x4 Tritanopia = Rows(
        1.255528f, -0.076749f, -0.178779f,
        -0.078411f, 0.930809f, 0.147602f,
        0.004733f, 0.691367f, 0.303900f);

    public static readonly ColourVisionFilter[] All =
        [ColourVisionFilter.Normal, ColourVisionFilter.Deuteranopia, ColourVisionFilter.Protanopia, ColourVisionFilter.Tritanopia];

    private static Matrix4x4 Rows(float a, float b, float c, float d, float e, float f, float g, float h, float i) =>
        new(a, b, c, 0f, d, e, f, 0f, g, h, i, 0f, 0f, 0f, 0f, 1f);

    /// <summary>An sRGB colour (0..1 per channel) as the filter's viewer sees it, back in sRGB.</summary>
    public static Vector3 Simulate(Vector3 srgb, ColourVisionFilter filter)
    {
        if (filter == ColourVisionFilter.Normal)
        {
            return srgb;
        }

        var m = filter switch
        {
            ColourVisionFilter.Deuteranopia => Deuteranopia,
            ColourVisionFilter.Protanopia => Protanopia,
            _ => Tritanopia,
        };
        var l = new Vector3(ToLinear(srgb.X), ToLinear(srgb.Y), ToLinear(srgb.Z));
        var s = new Vector3(
            m.M11 * l.X + m.M12 * l.Y + m.M13 * l.Z,
            m.M21 * l.X + m.M22 * l.Y + m.M23 * l.Z,
            m.M31 * l.X + m.M32 * l.Y + m.M33 * l.Z);
        return new Vector3(ToSrgb(s.X), ToSrgb(s.Y), ToSrgb(s.Z));
    }

    public static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public static float ToSrgb(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
    }

    /// <summary>Relative luminance of an sRGB colour.</summary>
    public static float Luminance(Vector3 srgb) =>
        0.2126f * ToLinear(srgb.X) + 0.7152f * ToLinear(srgb.Y) + 0.0722f * ToLinear(srgb.Z);

    /// <summary>The contrast ratio of two colours, 1 (none) to 21 (black on white).</summary>
    public static float Contrast(Vector3 a, Vector3 b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>CIE L*a*b* (D65) of an sRGB colour.</summary>
    public static Vector3 Lab(Vector3 srgb)
    {
        float r = ToLinear(srgb.X), g = ToLinear(srgb.Y), b = ToLinear(srgb.Z);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 216f / 24389f ? MathF.Cbrt(t) : (24389f / 27f * t + 16f) / 116f;
        float fx = F(x), fy = F(y), fz = F(z);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    /// <summary>The CIE76 colour difference: the distance in L*a*b*.</summary>
    public static float DeltaE(Vector3 a, Vector3 b) => Vector3.Distance(Lab(a), Lab(b));

    /// <summary>Whether two colours stay apart: ΔE of at least 15 or a contrast of at least 3:1.</summary>
    public static bool Distinct(Vector3 a, Vector3 b) => DeltaE(a, b) >= 15f || Contrast(a, b) >= 3f;

    /// <summary>The RGBA pixels of a PNG file (rows from the top), or null when it cannot be read.</summary>
    public static byte[]? LoadPixels(string path, out int width, out int height)
    {
        width = height = 0;
        if (!File.Exists(path))
        {
            return null;
        }

        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
            {
                return null;
            }

            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            var pixels = new byte[width * height * 4];
            unsafe
            {
                new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            }

            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Writes a sheet of a part of the picture (<paramref name="area"/>, in its pixels) as each filter
    /// shows it, side by side in the order of <see cref="All"/> (the normal picture first). False when
    /// the sheet cannot be written.
    /// </summary>
    public static bool WriteSheet(byte[] pixels, int width, int height, ScreenRect area, string path)
    {
        int left = Math.Clamp((int)area.X, 0, width - 1), top = Math.Clamp((int)area.Y, 0, height - 1);
        int w = Math.Clamp((int)area.Width, 1, width - left), h = Math.Clamp((int)area.Height, 1, height - top);
        int panels = All.Length;
        var sheet = new byte[w * panels * h * 4];
        for (int p = 0; p < panels; p++)
        {
            var filter = All[p];
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int from = ((y + top) * width + x + left) * 4;
                    int to = (y * w * panels + p * w + x) * 4;
                    var c = Simulate(new Vector3(pixels[from], pixels[from + 1], pixels[from + 2]) / 255f, filter);
                    sheet[to] = (byte)MathF.Round(c.X * 255f);
                    sheet[to + 1] = (byte)MathF.Round(c.Y * 255f);
                    sheet[to + 2] = (byte)MathF.Round(c.Z * 255f);
                    sheet[to + 3] = 255;
                }
            }
        }

        unsafe
        {
            fixed (byte* data = sheet)
            {
                var image = new Image
                {
                    Data = data, Width = w * panels, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
                string? folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                return Raylib.ExportImage(image, path);
            }
        }
    }
}
