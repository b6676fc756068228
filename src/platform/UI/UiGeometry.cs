using System.Numerics;

namespace Quorvel.Platform;

/// <summary>Shapes the UI drawer cuts images into, kept apart from drawing so they can be checked headless.</summary>
public static class UiGeometry
{
    /// <summary>
    /// The outline of a radial fill of <paramref name="r"/>: points on the rect's edge from the start
    /// direction (origin 0 top, 1 right, 2 bottom, 3 left) round by <paramref name="fill"/> of a turn,
    /// with the rect's corners in between, for a fan of triangles around the centre. Returns the count
    /// written (at most 6; <paramref name="points"/> needs room for 6).
    /// </summary>
    public static int RadialFan(CanvasRect r, float fill, int origin, bool clockwise, Span<Vector2> points)
    {
        fill = MathUtil.Clamp01(fill);
        // Angles in the rect's y-up frame; clockwise on screen is a falling angle.
        float start = origin switch { 1 => 0f, 2 => -MathF.PI / 2f, 3 => MathF.PI, _ => MathF.PI / 2f };
        float sweep = fill * MathF.Tau;
        float direction = clockwise ? -1f : 1f;
        var center = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        int count = 0;
        points[count++] = EdgePoint(center, hw, hh, start);

        // The corners inside the sweep, in the sweep's order, so that the fan follows the rect's outline.
        Span<float> corners = [MathF.Atan2(hh, hw), MathF.Atan2(hh, -hw), MathF.Atan2(-hh, -hw), MathF.Atan2(-hh, hw)];
        Span<float> along = stackalloc float[4];
        int found = 0;
        for (int k = 0; k < 4; k++)
        {
            float distance = Wrap((corners[k] - start) * direction);
            if (distance > 0f && distance < sweep)
            {
                int at = found++;
                while (at > 0 && along[at - 1] > distance)
                {
                    along[at] = along[at - 1];
                    at--;
                }

                along[at] = distance;
            }
        }

        for (int k = 0; k < found; k++)
        {
            points[count++] = EdgePoint(center, hw, hh, start + direction * along[k]);
        }

        points[count++] = EdgePoint(center, hw, hh, start + direction * sweep);
        return count;
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> (radians, y up) leaves the rect.</summary>
    public static Vector2 EdgePoint(Vector2 center, float hw, float hh, float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float tx = MathF.Abs(cos) > 1e-6f ? hw / MathF.Abs(cos) : float.MaxValue;
        float ty = MathF.Abs(sin) > 1e-6f ? hh / MathF.Abs(sin) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return center + new Vector2(cos * t, sin * t);
    }

    private static float Wrap(float angle)
    {
        angle %= MathF.Tau;
        return angle < 0f ? angle + MathF.Tau : angle;
    }
}
