using System.Numerics;

namespace Quorvel;

/// <summary>
/// The game's icon, drawn here from shapes at any size: a zombie's green face on the title plate's
/// orange. The window shows it, and the release build writes it out as the desktop icons.
/// </summary>
public static class GameIcon
{
    private static readonly Vector4 Ink = Rgb(0x1A, 0x14, 0x29);
    private static readonly Vector4 OrangeTop = Rgb(0xFF, 0x86, 0x45);
    private static readonly Vector4 OrangeBottom = Rgb(0xE2, 0x4E, 0x24);
    private static readonly Vector4 Green = Rgb(0x86, 0xD9, 0x5B);
    private static readonly Vector4 GreenShade = Rgb(0x5C, 0xB0, 0x3E);
    private static readonly Vector4 Hair = Rgb(0x4A, 0x2E, 0x22);
    private static readonly Vector4 EyeWhite = Rgb(0xFF, 0xF6, 0xD8);
    private static readonly Vector4 Mouth = Rgb(0x5A, 0x10, 0x1E);

    /// <summary>The icon as RGBA bytes, row by row from the top, <paramref name="size"/> pixels square.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        // Each pixel averages 4 × 4 samples, so the edges are smooth at the small sizes too.
        const int grid = 4;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < grid; sy++)
                {
                    for (int sx = 0; sx < grid; sx++)
                    {
                        var point = new Vector2((x + (sx + 0.5f) / grid) / size, (y + (sy + 0.5f) / grid) / size);
                        var colour = Sample(point);
                        sum += new Vector4(colour.X * colour.W, colour.Y * colour.W, colour.Z * colour.W, colour.W);
                    }
                }

                sum /= grid * grid;
                int i = (y * size + x) * 4;
                float alpha = sum.W;
                pixels[i] = ToByte(alpha > 0f ? sum.X / alpha : 0f);
                pixels[i + 1] = ToByte(alpha > 0f ? sum.Y / alpha : 0f);
                pixels[i + 2] = ToByte(alpha > 0f ? sum.Z / alpha : 0f);
                pixels[i + 3] = ToByte(alpha);
            }
        }

        return pixels;
    }

    /// <summary>The colour at a point of the unit square (y down), transparent outside the plate.</summary>
    private static Vector4 Sample(Vector2 p)
    {
        const float border = 0.035f;
        float plate = RoundedBox(p, new Vector2(0.5f, 0.5f), new Vector2(0.47f, 0.47f), 0.2f);
        if (plate > 0f)
        {
            return Vector4.Zero;
        }

        var colour = plate > -border ? Ink : Vector4.Lerp(OrangeTop, OrangeBottom, Math.Clamp((p.Y - 0.05f) / 0.9f, 0f, 1f));

        // The head, tilted a little, with its outline, a shade on its lower side and hair on top.
        var head = new Vector2(0.5f, 0.56f);
        float headRadius = 0.3f;
        float headDistance = Vector2.Distance(p, head);
        if (headDistance < headRadius + 0.03f)
        {
            colour = Ink;
        }

        if (headDistance < headRadius)
        {
            colour = Vector2.Distance(p, head + new Vector2(-0.05f, -0.06f)) < headRadius * 0.97f ? Green : GreenShade;
            float wave = 0.035f * MathF.Sin(p.X * 38f);
            if (p.Y < 0.37f + wave + 0.5f * (p.X - 0.5f) * (p.X - 0.5f))
            {
                colour = Hair;
            }

            // Eyes of two sizes (a zombie's stare) and a crooked open mouth with two teeth.
            colour = Eye(p, new Vector2(0.395f, 0.53f), 0.082f, new Vector2(0.012f, 0.012f), 0.034f) ?? colour;
            colour = Eye(p, new Vector2(0.615f, 0.51f), 0.064f, new Vector2(-0.008f, 0.014f), 0.027f) ?? colour;
            var mouthCentre = new Vector2(0.51f, 0.705f);
            float mouth = RoundedBox(Rotate(p - mouthCentre, -0.12f) + mouthCentre, mouthCentre, new Vector2(0.13f, 0.045f), 0.04f);
            if (mouth < 0.012f)
            {
                colour = Ink;
            }

            if (mouth < 0f)
            {
                colour = Mouth;
                bool tooth = (p.X is > 0.43f and < 0.475f || p.X is > 0.55f and < 0.59f) && p.Y < 0.69f + (p.X - 0.5f) * 0.12f;
                if (tooth)
                {
                    colour = EyeWhite;
                }
            }
        }

        return colour;
    }

    private static Vector4? Eye(Vector2 p, Vector2 centre, float radius, Vector2 look, float pupil)
    {
        float distance = Vector2.Distance(p, centre);
        if (distance > radius + 0.018f)
        {
            return null;
        }

        if (distance > radius)
        {
            return Ink;
        }

        return Vector2.Distance(p, centre + look) < pupil ? Ink : EyeWhite;
    }

    /// <summary>Signed distance to a box with rounded corners (negative inside).</summary>
    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
