using System.Numerics;
using System.Text;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Development check that colour is never the only cue (--colour-vision DIR): in a round, once
/// hazards are in view, writes the screenshot and a sheet of it as seen normally and through simulated
/// deuteranopia, protanopia and tritanopia, and prints for each filter how far each hazard and pickup
/// stands from what surrounds it and from the other kinds (CIE76 ΔE, luminance contrast; apart when
/// ΔE ≥ 15 or contrast ≥ 3:1). The colours are read from the screenshot at the objects' places.
/// </summary>
internal sealed class ColourVisionShots : Component
{
    public const string Flag = "colour-vision";

    /// <summary>Shots in a run, each when the most kinds so far are in view.</summary>
    private const int MaxShots = 3;

    public string Folder = ".";

    /// <summary>Pixels between the object's whole picture and the ring of its surroundings.</summary>
    internal const float RingGap = 3f;

    internal const float RingWidth = 8f;

    private readonly List<(string Kind, ScreenBox Inside, ScreenBox Whole)> pending = new();
    private readonly List<(string Kind, ScreenBox Inside, ScreenBox Whole)> found = new();
    private string? shotPath;
    private int shots;
    private int bestKinds;
    private float playTime;

    protected override void Update()
    {
        if (shotPath != null)
        {
            if (File.Exists(shotPath))
            {
                Report(shotPath);
                shotPath = null;
            }

            return;
        }

        if (shots >= MaxShots || GameController.Instance is not { GameState: GameState.Game } || Time.FrameCount % 10 != 0)
        {
            return;
        }

        playTime += Time.UnscaledDeltaTime * 10f;
        Gather();
        int kinds = found.Select(f => f.Kind).Distinct().Count();
        // A new shot when more kinds show than in the last one (or, late in a round, whatever shows).
        if (kinds > bestKinds && (kinds >= 3 || playTime > 20f))
        {
            bestKinds = kinds;
            shots++;
            pending.Clear();
            pending.AddRange(found);
            shotPath = Path.Combine(Folder, $"round-{shots}.png");
            if (File.Exists(shotPath))
            {
                File.Delete(shotPath);
            }

            Engine.RequestScreenshot(shotPath);
        }
    }

    // The hazards and pickups whose middles are on the screen, with their size in pixels.
    private void Gather()
    {
        found.Clear();
        if (CameraController.Instance?.Camera is not { } camera)
        {
            return;
        }

        // Each object's picture on the screen: the box of its largest part's picture (its middle half is
        // what the object looks like) and the box of all its parts (teeth, rims, posts and frames are the
        // object's own, not its surroundings; the ring just outside that box is).
        // (The beam's posts belong to the electricity: its parts are its parent's.)
        void Add<T>(string kind, bool parentIsWhole = false) where T : Component
        {
            foreach (var item in Engine.RootObjects.SelectMany(root => root.GetComponentsInChildren<T>()))
            {
                if (!item.IsActiveAndEnabled)
                {
                    continue;
                }

                var whole = ScreenBox.Empty;
                var largest = ScreenBox.Empty;
                var owner = parentIsWhole && item.SceneObject.Parent is { } parent ? parent : item.SceneObject;
                foreach (var renderer in owner.GetComponentsInChildren<Renderer>())
                {
                    if (!renderer.IsActiveAndEnabled)
                    {
                        continue;
                    }

                    var box = ScreenBox.Empty;
                    if (renderer is MeshRenderer { Mesh: { } mesh })
                    {
                        foreach (var vertex in mesh.Vertices)
                        {
                            box = box.With(camera.WorldToScreenPoint(renderer.Transform.TransformPoint(vertex)));
                        }
                    }
                    else if (renderer is SpriteRenderer sprite)
                    {
                        for (int corner = 0; corner < 4; corner++)
                        {
                            var local = new Vector3(((corner & 1) - sprite.Pivot.X) * sprite.Size.X, ((corner >> 1) - sprite.Pivot.Y) * sprite.Size.Y, 0f);
                            box = box.With(camera.WorldToScreenPoint(renderer.Transform.TransformPoint(local)));
                        }
                    }

                    if (box.IsEmpty)
                    {
                        continue;
                    }

                    whole = whole.Union(box);
                    if (box.Area > largest.Area && (owner == item.SceneObject || item.SceneObject.IsAncestorOrSelf(renderer.SceneObject)))
                    {
                        largest = box;
                    }
                }

                var middle = largest.Centre;
                if (!largest.IsEmpty && !largest.Behind && middle.X > 0f && middle.Y > 0f && middle.X < Input.ScreenWidth && middle.Y < Input.ScreenHeight
                    && whole.MaxX - whole.MinX < Input.ScreenWidth * 0.8f)
                {
                    found.Add((kind, largest.Shrunk(0.5f), whole));
                }
            }
        }

        Add<Saw>("saw");
        Add<Flicker>("electricity", parentIsWhole: true);
        Add<Drill>("drill");
        Add<Glass>("glass");
        Add<Coin>("coin");
        Add<HardCurrency>("gem");
    }

    private void Report(string path)
    {
        var pixels = ColourVision.LoadPixels(path, out int width, out int height);
        if (pixels == null)
        {
            Log.Warning($"Colour vision: {path} could not be read.");
            return;
        }

        // The game area lies in the middle of the window.
        var offset = new Vector2(MathF.Floor((width - Input.ScreenWidth) / 2f), MathF.Floor((height - Input.ScreenHeight) / 2f));
        string sheet = Path.ChangeExtension(path, null) + "-colour-vision.png";
        var area = new ScreenRect(offset.X, offset.Y, Input.ScreenWidth, Input.ScreenHeight);
        ColourVision.WriteSheet(pixels, width, height, area, sheet);

        // One colour per kind: the median inside its middle and in a ring around it.
        var kinds = new List<(string Kind, Vector3 Inside, Vector3 Around)>();
        foreach (var group in pending.GroupBy(p => p.Kind))
        {
            var inside = new List<Vector3>();
            var around = new List<Vector3>();
            foreach (var (_, middle, whole) in group)
            {
                Sample(pixels, width, area, offset, middle, 0f, 0f, inside);
                Sample(pixels, width, area, offset, whole, RingGap, RingGap + RingWidth, around);
            }

            kinds.Add((group.Key, Median(inside), Median(around)));
        }

        var text = new StringBuilder();
        text.AppendLine($"Colour vision: {path} and {sheet}");
        text.AppendLine("filter        kind         vs surroundings (dE / contrast)   vs other kinds (dE / contrast)");
        bool allApart = true;
        foreach (var filter in ColourVision.All)
        {
            foreach (var (kind, inside, around) in kinds)
            {
                var a = ColourVision.Simulate(inside, filter);
                var b = ColourVision.Simulate(around, filter);
                bool apart = ColourVision.Distinct(a, b);
                allApart &= apart;
                text.Append($"{filter,-13} {kind,-12} {ColourVision.DeltaE(a, b),6:0.0} / {ColourVision.Contrast(a, b),4:0.0}:1 {(apart ? "apart" : "CLOSE"),-6}   ");
                foreach (var (other, otherInside, _) in kinds)
                {
                    if (other == kind)
                    {
                        continue;
                    }

                    var c = ColourVision.Simulate(otherInside, filter);
                    bool otherApart = ColourVision.Distinct(a, c);
                    text.Append($"{other} {ColourVision.DeltaE(a, c):0.0}/{ColourVision.Contrast(a, c):0.0}{(otherApart ? "" : " CLOSE")}; ");
                }

                text.AppendLine();
            }
        }

        text.Append(allApart ? "Every kind stands apart from its surroundings in every filter." : "Some kinds are CLOSE to their surroundings.");
        Console.Out.WriteLine(text.ToString());
        Log.Info(text.ToString());
    }

    // The pixels of a box grown by between two margins (0, 0: the box itself), inside the game area only.
    internal static void Sample(byte[] pixels, int width, ScreenRect area, Vector2 offset, ScreenBox box, float from, float to, List<Vector3> into)
    {
        int x0 = (int)MathF.Floor(box.MinX - to), x1 = (int)MathF.Ceiling(box.MaxX + to);
        int y0 = (int)MathF.Floor(box.MinY - to), y1 = (int)MathF.Ceiling(box.MaxY + to);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // Distance outside the box (0 inside it).
                float d = MathF.Max(MathF.Max(box.MinX - x, x - box.MaxX), MathF.Max(box.MinY - y, y - box.MaxY));
                int px = x + (int)offset.X, py = y + (int)offset.Y;
                if (d > to || (from > 0f && d < from) || px < area.X || py < area.Y || px >= area.X + area.Width || py >= area.Y + area.Height)
                {
                    continue;
                }

                int i = (py * width + px) * 4;
                into.Add(new Vector3(pixels[i], pixels[i + 1], pixels[i + 2]) / 255f);
            }
        }
    }

    internal static Vector3 Median(List<Vector3> colours)
    {
        if (colours.Count == 0)
        {
            return Vector3.Zero;
        }

        static float Mid(IEnumerable<float> values)
        {
            var sorted = values.OrderBy(v => v).ToList();
            return sorted[sorted.Count / 2];
        }

        return new Vector3(Mid(colours.Select(c => c.X)), Mid(colours.Select(c => c.Y)), Mid(colours.Select(c => c.Z)));
    }
}

/// <summary>A box on the screen in game-area pixels (y down); empty until a point is added.</summary>
internal readonly record struct ScreenBox(float MinX, float MinY, float MaxX, float MaxY, bool Behind)
{
    public static readonly ScreenBox Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue, false);

    public bool IsEmpty => MinX > MaxX;

    public float Area => IsEmpty ? 0f : (MaxX - MinX) * (MaxY - MinY);

    public Vector2 Centre => new((MinX + MaxX) * 0.5f, (MinY + MaxY) * 0.5f);

    /// <summary>With a point from <see cref="Camera.WorldToScreenPoint"/> (z is the depth; behind the camera marks the box).</summary>
    public ScreenBox With(Vector3 point) =>
        new(MathF.Min(MinX, point.X), MathF.Min(MinY, point.Y), MathF.Max(MaxX, point.X), MathF.Max(MaxY, point.Y), Behind || point.Z <= 0f);

    public ScreenBox Union(ScreenBox other) =>
        new(MathF.Min(MinX, other.MinX), MathF.Min(MinY, other.MinY), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxY, other.MaxY), Behind || other.Behind);

    /// <summary>The middle part of the box, <paramref name="share"/> of its width and height.</summary>
    public ScreenBox Shrunk(float share)
    {
        var c = Centre;
        float hw = (MaxX - MinX) * share * 0.5f, hh = (MaxY - MinY) * share * 0.5f;
        return new(c.X - hw, c.Y - hh, c.X + hw, c.Y + hh, Behind);
    }
}
