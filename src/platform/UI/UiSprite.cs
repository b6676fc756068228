using System.Numerics;

namespace Quorvel.Platform;

/// <summary>Slice borders of a sprite in pixels: the corners of a nine-sliced drawing keep these sizes.</summary>
public readonly record struct UiSpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static UiSpriteBorder All(float size) => new(size, size, size, size);

    public bool IsEmpty => Left <= 0f && Bottom <= 0f && Right <= 0f && Top <= 0f;
}

/// <summary>
/// A picture for UI images, described in code as layers of shapes painted one over the other. In a
/// window the UI drawer paints it once into a texture; headless it stays a description.
/// </summary>
public sealed class UiSprite
{
    private readonly UiPaint[] paints;

    public UiSprite(string name, int width, int height, UiSpriteBorder border, params UiPaint[] paints)
    {
        Name = name;
        Width = width;
        Height = height;
        Border = border;
        this.paints = paints;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public UiSpriteBorder Border { get; }

    public bool HasBorder => !Border.IsEmpty;

    public IReadOnlyList<UiPaint> Paints => paints;

    private byte[]? pixels;

    /// <summary>Counts replacements of the picture, so that a drawer that keeps a texture of it can tell.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the picture is given as pixels (a rendered one) instead of painted shapes.</summary>
    public bool HasPixels => pixels != null;

    /// <summary>
    /// Replaces the picture with RGBA bytes, top row first, straight alpha (for example a portrait
    /// rendered from the 3D world). The shapes are no longer painted.
    /// </summary>
    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4)
        {
            throw new ArgumentException($"{Name}: {Width}×{Height} RGBA pixels expected, got {rgba.Length} bytes.", nameof(rgba));
        }

        pixels = rgba;
        Version++;
    }

    /// <summary>
    /// Paints the layers into RGBA bytes, top row first, with straight (not premultiplied) alpha.
    /// Fully transparent pixels take the colour of the first layer so that filtering leaves no dark seams.
    /// </summary>
    public byte[] Rasterize()
    {
        if (this.pixels != null)
        {
            return (byte[])this.pixels.Clone();
        }

        var pixels = new byte[Width * Height * 4];
        var bleed = paints.Length > 0 ? paints[0].Color : Color.White;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int i = 0; i < paints.Length; i++)
                {
                    ref readonly var paint = ref paints[i];
                    float coverage = paint.Coverage(p);
                    if (coverage <= 0f)
                    {
                        continue;
                    }

                    float sa = paint.Color.A * coverage;
                    r = paint.Color.R * sa + r * (1f - sa);
                    g = paint.Color.G * sa + g * (1f - sa);
                    b = paint.Color.B * sa + b * (1f - sa);
                    a = sa + a * (1f - sa);
                }

                int o = (y * Width + x) * 4;
                if (a > 0f)
                {
                    pixels[o] = ToByte(r / a);
                    pixels[o + 1] = ToByte(g / a);
                    pixels[o + 2] = ToByte(b / a);
                    pixels[o + 3] = ToByte(a);
                }
                else
                {
                    pixels[o] = ToByte(bleed.R);
                    pixels[o + 1] = ToByte(bleed.G);
                    pixels[o + 2] = ToByte(bleed.B);
                }
            }
        }

        return pixels;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"UiSprite({Name} {Width}×{Height})";
}

/// <summary>
/// One layer of a sprite: a shape in a colour, grown outwards by <see cref="Grow"/> pixels (an
/// outline is the shape grown, under the shape itself), with edges softened over
/// <see cref="Softness"/> pixels and moved by <see cref="Offset"/>.
/// </summary>
public readonly record struct UiPaint(UiShape Shape, Color Color, float Grow = 0f, float Softness = 0f, Vector2 Offset = default)
{
    /// <summary>How much of the pixel at <paramref name="p"/> the layer covers, from 0 to 1.</summary>
    public float Coverage(Vector2 p)
    {
        float d = Shape.Distance(p - Offset) - Grow;
        return MathUtil.Clamp01(0.5f - d / (1f + Softness));
    }
}

/// <summary>A shape by its signed distance in pixels (negative inside), on a pixel grid with y down.</summary>
public abstract class UiShape
{
    public abstract float Distance(Vector2 p);

    public static UiShape Box(Vector2 center, Vector2 halfSize, float radius = 0f) => new BoxShape(center, halfSize, radius);

    /// <summary>A box from its corners in pixels.</summary>
    public static UiShape BoxFrom(float left, float top, float right, float bottom, float radius = 0f) =>
        new BoxShape(new Vector2((left + right) * 0.5f, (top + bottom) * 0.5f), new Vector2((right - left) * 0.5f, (bottom - top) * 0.5f), radius);

    public static UiShape Circle(Vector2 center, float radius) => new CircleShape(center, radius);

    /// <summary>A band of the given thickness along a circle.</summary>
    public static UiShape Ring(Vector2 center, float radius, float thickness) => new RingShape(center, radius, thickness * 0.5f);

    /// <summary>A segment with round ends.</summary>
    public static UiShape Capsule(Vector2 a, Vector2 b, float radius) => new CapsuleShape(a, b, radius);

    public static UiShape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static UiShape Star(Vector2 center, float outer, float inner, int points = 5)
    {
        var vertices = new Vector2[points * 2];
        for (int i = 0; i < vertices.Length; i++)
        {
            float angle = MathF.PI * i / points;
            float radius = i % 2 == 0 ? outer : inner;
            vertices[i] = center + new Vector2(MathF.Sin(angle) * radius, -MathF.Cos(angle) * radius);
        }

        return new PolygonShape(vertices);
    }

    /// <summary>A heart whose tip is at <paramref name="tip"/>, about <paramref name="size"/> pixels tall.</summary>
    public static UiShape Heart(Vector2 tip, float size) => new HeartShape(tip, size);

    public static UiShape Union(params UiShape[] shapes) => new UnionShape(shapes);

    public static UiShape Subtract(UiShape shape, UiShape cut) => new SubtractShape(shape, cut);

    public static UiShape Intersect(UiShape a, UiShape b) => new IntersectShape(a, b);

    /// <summary>The shape turned by <paramref name="degrees"/> (clockwise on screen) about <paramref name="pivot"/>.</summary>
    public static UiShape Rotated(UiShape shape, Vector2 pivot, float degrees) => new RotatedShape(shape, pivot, degrees * MathUtil.Deg2Rad);

    private sealed class BoxShape(Vector2 center, Vector2 halfSize, float radius) : UiShape
    {
        public override float Distance(Vector2 p)
        {
            Vector2 q = Vector2.Abs(p - center) - halfSize + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }
    }

    private sealed class CircleShape(Vector2 center, float radius) : UiShape
    {
        public override float Distance(Vector2 p) => Vector2.Distance(p, center) - radius;
    }

    private sealed class RingShape(Vector2 center, float radius, float halfThickness) : UiShape
    {
        public override float Distance(Vector2 p) => MathF.Abs(Vector2.Distance(p, center) - radius) - halfThickness;
    }

    private sealed class CapsuleShape(Vector2 a, Vector2 b, float radius) : UiShape
    {
        public override float Distance(Vector2 p)
        {
            Vector2 pa = p - a;
            Vector2 ba = b - a;
            float h = MathUtil.Clamp01(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, Vector2.Dot(ba, ba)));
            return (pa - ba * h).Length() - radius;
        }
    }

    private sealed class PolygonShape(Vector2[] v) : UiShape
    {
        public override float Distance(Vector2 p)
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float s = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                Vector2 e = v[j] - v[i];
                Vector2 w = p - v[i];
                Vector2 b = w - e * MathUtil.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
                d = MathF.Min(d, Vector2.Dot(b, b));
                bool c1 = p.Y >= v[i].Y;
                bool c2 = p.Y < v[j].Y;
                bool c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                {
                    s = -s;
                }
            }

            return s * MathF.Sqrt(d);
        }
    }

    private sealed class HeartShape(Vector2 tip, float size) : UiShape
    {
        public override float Distance(Vector2 pixel)
        {
            // The heart's own frame: y up from the tip, one unit tall.
            var p = new Vector2(MathF.Abs(pixel.X - tip.X) / size, (tip.Y - pixel.Y) / size);
            float d;
            if (p.Y + p.X > 1f)
            {
                d = Vector2.Distance(p, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
            }
            else
            {
                float a = Vector2.DistanceSquared(p, new Vector2(0f, 1f));
                float m = 0.5f * MathF.Max(p.X + p.Y, 0f);
                float b = Vector2.DistanceSquared(p, new Vector2(m, m));
                d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(p.X - p.Y);
            }

            return d * size;
        }
    }

    private sealed class UnionShape(UiShape[] shapes) : UiShape
    {
        public override float Distance(Vector2 p)
        {
            float d = float.MaxValue;
            foreach (var shape in shapes)
            {
                d = MathF.Min(d, shape.Distance(p));
            }

            return d;
        }
    }

    private sealed class SubtractShape(UiShape shape, UiShape cut) : UiShape
    {
        public override float Distance(Vector2 p) => MathF.Max(shape.Distance(p), -cut.Distance(p));
    }

    private sealed class IntersectShape(UiShape a, UiShape b) : UiShape
    {
        public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), b.Distance(p));
    }

    private sealed class RotatedShape(UiShape shape, Vector2 pivot, float radians) : UiShape
    {
        private readonly float cos = MathF.Cos(-radians);
        private readonly float sin = MathF.Sin(-radians);

        public override float Distance(Vector2 p)
        {
            Vector2 d = p - pivot;
            return shape.Distance(pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos));
        }
    }
}
