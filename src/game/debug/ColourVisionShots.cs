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

    private readonly List<(string Kind, Vector2 Point, float Radius)> pending = new();
    private readonly List<(string Kind, Vector2 Point, float Radius)> found = new();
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

        // Each object's picture on the screen: the circle of its largest mesh's bounds.
        void Add<T>(string kind, float size) where T : Component
        {
            foreach (var item in Engine.RootObjects.SelectMany(root => root.GetComponentsInChildren<T>()))
            {
                if (!item.IsActiveAndEnabled)
                {
                    continue;
                }

                var at = item.Transform.Position;
                float worldRadius = size;
                foreach (var renderer in item.SceneObject.GetComponentsInChildren<MeshRenderer>())
                {
                    if (renderer.Mesh is { } mesh && renderer.IsActiveAndEnabled)
                    {
                        var scale = renderer.Transform.LossyScale;
                        float r = mesh.BoundsRadius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                        if (r > worldRadius || worldRadius == size)
                        {
                            worldRadius = r;
                            at = renderer.Transform.TransformPoint(mesh.BoundsCenter);
                        }
                    }
                }

                var p = camera.WorldToScreenPoint(at);
                float radius = MathF.Abs(camera.WorldToScreenPoint(at + new Vector3(worldRadius, 0f, 0f)).X - p.X);
                if (p.Z > 0f && p.X > 0f && p.Y > 0f && p.X < Input.ScreenWidth && p.Y < Input.ScreenHeight && radius < Input.ScreenWidth * 0.4f)
                {
                    found.Add((kind, new Vector2(p.X, p.Y), MathF.Max(3f, radius)));
                }
            }
        }

        Add<Saw>("saw", 1.2f);
        Add<Flicker>("electricity", 0.15f);
        Add<Drill>("drill", 0.3f);
        Add<Glass>("glass", 0.5f);
        Add<Coin>("coin", 0.2f);
        Add<HardCurrency>("gem", 0.2f);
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
            foreach (var (_, point, radius) in group)
            {
                Sample(pixels, width, area, point + offset, 0f, radius * 0.5f, inside);
                Sample(pixels, width, area, point + offset, radius * 1.15f, radius * 1.15f + 8f, around);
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

    // The pixels between two distances from a point, inside the game area only.
    private static void Sample(byte[] pixels, int width, ScreenRect area, Vector2 centre, float from, float to, List<Vector3> into)
    {
        int r = (int)MathF.Ceiling(to);
        for (int dy = -r; dy <= r; dy++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                float d = MathF.Sqrt(dx * dx + dy * dy);
                int x = (int)centre.X + dx, y = (int)centre.Y + dy;
                if (d < from || d > to || x < area.X || y < area.Y || x >= area.X + area.Width || y >= area.Y + area.Height)
                {
                    continue;
                }

                int i = (y * width + x) * 4;
                into.Add(new Vector3(pixels[i], pixels[i + 1], pixels[i + 2]) / 255f);
            }
        }
    }

    private static Vector3 Median(List<Vector3> colours)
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
