/*
 * An immutable RGBA colour in floats, with conversions from bytes, hex text and HSV and back to
 * HSV. Hex text is packed into one number and goes through FromBytes; FromHsv and ToHsv both split
 * the hue circle into six sectors. The constructor and the operators don't clamp, so components
 * can leave the 0 to 1 range.
 */
using System.Numerics;

namespace Quorvel.Platform;

/// <summary>A colour with components from 0 to 1 (alpha 1 is opaque).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>A colour from 0–255 components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from a hex text such as "#FF8800" or "FF8800CC"; white when it cannot be read.</summary>
    public static Color FromHex(string hex)
    {
        var text = hex.AsSpan().TrimStart('#');
        // Only 6 or 8 digits pass, so short forms such as "F80" give white, as does null, which
        // becomes an empty span.
        if ((text.Length != 6 && text.Length != 8) ||
            !uint.TryParse(text, System.Globalization.NumberStyles.HexNumber, null, out uint value))
        {
            return White;
        }

        if (text.Length == 6)
        {
            // Moves RRGGBB up and appends full alpha, so both lengths unpack alike: FF8800 becomes
            // FF8800FF.
            value = (value << 8) | 0xFF;
        }

        return FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled too: opaque white times 0.5 is half-transparent grey. Use WithAlpha
    /// afterwards to keep the opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>A colour from hue, saturation and value, each from 0 to 1.</summary>
    public static Color FromHsv(float h, float s, float v, float a = 1f)
    {
        // Wraps any finite hue into one turn, negatives included, then stretches it to six
        // sectors: −0.25 becomes 0.75, then 4.5, which is sector 4 with f = 0.5.
        h = (h % 1f + 1f) % 1f * 6f;
        int sector = (int)MathF.Floor(h);
        float f = h - sector;
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    /// <summary>Hue, saturation and value of the colour, each from 0 to 1.</summary>
    public (float H, float S, float V) ToHsv()
    {
        float max = MathF.Max(R, MathF.Max(G, B));
        float min = MathF.Min(R, MathF.Min(G, B));
        float delta = max - min;
        float h = 0f;
        if (delta > 0f)
        {
            if (max == R)
            {
                // Between magenta and red the quotient is negative, so it is wrapped: (1, 0, 0.5)
                // gives −0.5, then 5.5, and a hue of about 0.917.
                h = ((G - B) / delta % 6f + 6f) % 6f;
            }
            else if (max == G)
            {
                h = (B - R) / delta + 2f;
            }
            else
            {
                h = (R - G) / delta + 4f;
            }

            h /= 6f;
        }

        // Black would divide zero by zero, so its saturation is set to 0. Greys have no hue and
        // report 0.
        return (h, max == 0f ? 0f : delta / max, max);
    }
}
